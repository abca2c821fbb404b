using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.DevTools;

/// <summary>
/// A look at one panel without playing to it: opens the named panel on the given frame, over
/// whatever scene is running, as its openers would (ShowUI, then Show).
/// </summary>
public sealed class PanelOpener : Behaviour
{
    private string _name = "";
    private int _frame;

    public static void OpenOnFrame(string name, int frame)
    {
        var go = new GameObject(nameof(PanelOpener));
        GameObject.DontDestroyOnLoad(go);
        var opener = go.AddComponent<PanelOpener>();
        opener._name = name;
        opener._frame = frame;
    }

    protected override void Update()
    {
        if (Time.FrameCount < _frame)
            return;
        if (GameObject.FindObjectOfType<UIMgr>() is null)
            Log.Warning($"--open-panel {_name}: this scene has no UI canvas");
        else if (UIMgr.ShowUI(_name) is { } panel)
            panel.Show();
        else
            Log.Warning($"--open-panel {_name}: there is no such panel");
        GameObject.Destroy(GameObject);
    }
}
