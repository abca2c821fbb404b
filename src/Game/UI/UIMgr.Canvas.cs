using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Game.Assets;

namespace CheckpointRush.Game.UI;

public sealed partial class UIMgr
{
    /// <summary>The UI canvas root's template; the boot scene nests it and it survives every load.</summary>
    public const string RootPrefab = "UI/UIRoot.prefab";

    /// <summary>
    /// Makes the UI canvas when no scene brought one (a race or the menu started on its own, by
    /// tools or the command line); the one there already is kept.
    /// </summary>
    public static void EnsureCanvas()
    {
        if (GameObject.FindObjectOfType<UIMgr>() is not null)
            return;
        if (AssetMgr.LoadObject<Template>(RootPrefab, true) is { } root)
            GameObject.Instantiate(root);
    }
}
