using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.Sdk.Screens;

/// <summary>
/// Scales an SDK canvas as the game scales its own: to the screen's width while the screen is
/// as tall as the portrait reference or taller, to its height when it is wider; so a strip
/// laid out in reference units takes the same share of the screen as the game's panels.
/// </summary>
internal sealed class GameCanvasShape : Behaviour
{
    private CanvasScaler? _scaler;
    private (int W, int H) _shapedFor;

    protected override void Awake() => _scaler = GetComponent<CanvasScaler>();

    protected override void Update()
    {
        if (_scaler is null || (Screen.Width, Screen.Height) == _shapedFor)
            return;
        _shapedFor = (Screen.Width, Screen.Height);
        _scaler.MatchWidthOrHeight = MatchFor(Screen.Width, Screen.Height);
    }

    /// <summary>1 (match the height) on screens wider than the reference's shape, else 0 (match the width).</summary>
    public static float MatchFor(int width, int height) =>
        height > 0 && width / (float)height > UiParts.Reference.X / UiParts.Reference.Y ? 1f : 0f;
}
