using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Frame.Boot;

/// <summary>The main scene's controller: normal speed, the menu music and the main menu.</summary>
public sealed class MainCtrl : Behaviour
{
    /// <summary>The main scene: where the menu lives and every "home" leads.</summary>
    public const string SceneName = "Main";

    public const string MainPanelName = "MainPanel";
    public const string MainMusic = "main.mp3";

    protected override void Start()
    {
        Log.Info($"Main reached {Application.MillisecondsSinceProcessStart()} ms after the process started");
        // A race left from the pause panel still stands at time scale 0.
        Time.TimeScale = 1f;
        UserModel.Instance.UpdateOpenApp();
        SoundMgr.PlayBGM(MainMusic, 1f);
        UIMgr.EnsureCanvas();
        UIMgr.ShowUI(MainPanelName)?.Show();
    }
}
