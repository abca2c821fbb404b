using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>The free part of the race screen, as the race's camera and guidance reckon it, against the HUD as it is laid out.</summary>
public sealed class HudClearAreaTests : IDisposable
{
    private readonly HudRig _hud = new();

    public void Dispose() => _hud.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2340)]
    public void The_free_area_runs_from_the_top_bar_down_to_the_video_buttons(int width, int height)
    {
        _hud.Host.Resize(width, height);
        _hud.Load();
        _hud.Step(3);

        var bar = UIConversions.ScreenBounds(_hud.Hud.Transform.Find("TopBar")!.GameObject.RectTransform!);
        var button = UIConversions.ScreenBounds(_hud.Hud.btnAdTime!.GameObject.RectTransform!);
        var (min, max) = HudClearArea.Pixels(width, height);

        Assert.Equal(bar.YMax, min.Y, 1.0);
        Assert.Equal(button.Y, max.Y, 1.0);
    }
}
