using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.UI;

using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Tests.UI.Support;

/// <summary>The game's real UI canvas in a headless game, and taps on what it shows.</summary>
internal static class UICanvas
{
    /// <summary>Makes the canvas root from its prefab, as the boot scene does; it survives scene loads.</summary>
    public static GameObject Create(HeadlessHost host)
    {
        var root = host.Assets.Load<Template>(UIMgr.RootPrefab);
        return GameObject.Instantiate(root.Asset ?? throw new InvalidOperationException(root.Error));
    }

    /// <summary>A press and release on the middle of <paramref name="target"/>, where a finger would tap it.</summary>
    public static void Tap(HeadlessHost host, Component target, float dt = HeadlessHost.DefaultFrame)
    {
        var at = UIConversions.WorldToScreenPoint(target.Transform.Position);
        host.Tap(at.X, at.Y, dt);
    }
}
