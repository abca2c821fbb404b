using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI.Battle;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>The real HUD over a running race: the marker that shows the way to a target out of view.</summary>
public sealed class TargetEdgeMarkerTests : IDisposable
{
    private readonly HudRig _hud = new();

    public TargetEdgeMarkerTests()
    {
        _hud.Load();
        _hud.WaitForRunning();
        _hud.Step(60); // the camera has flown in over the car
    }

    public void Dispose() => _hud.Dispose();

    private TargetEdgeMarker Marker => GameObject.FindObjectOfType<TargetEdgeMarker>()!;

    private GameObject Body => Marker.Transform.GetChild(0).GameObject;

    private static Vector2 ScreenOf(Vector3 world)
    {
        var s = CameraFollow.Instance!.m_Camera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_target_in_view_has_no_marker()
    {
        var car = _hud.Race.Car;
        var near = new GameObject("near target");
        near.Transform.Position = car.Transform.Position + new Vector3(4f, 0f, 3f);
        car.m_TargetPoint = near.Transform;
        _hud.Step();

        Assert.True(HudClearArea.Contains(ScreenOf(near.Transform.Position), Screen.Width, Screen.Height));
        Assert.False(Body.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 150f)] // straight up the screen
    [InlineData(-120f, -40f)] // off to the left, a little down
    [InlineData(90f, -200f)] // down, under the buttons' row
    [InlineData(300f, 10f)] // far to the right
    public void A_target_out_of_view_is_marked_on_the_edge_of_the_free_area_with_its_distance(float dx, float dz)
    {
        var car = _hud.Race.Car;
        var far = new GameObject("far target");
        far.Transform.Position = car.Transform.Position with { Y = 0f } + new Vector3(dx, 0f, dz);
        car.m_TargetPoint = far.Transform;
        _hud.Step();

        Assert.True(Body.ActiveInHierarchy, "no marker for a target out of view");
        float w = Screen.Width, h = Screen.Height;
        var at = UIConversions.UIWorldToScreen(Marker.Transform.Position);
        var (min, max) = HudClearArea.Pixels(w, h);
        float inset = Marker.m_Inset * HudClearArea.CanvasScale(w, h);
        // On the free area's edge, pulled in by the inset: one side touched, inside the others.
        float edge = new[] { at.X - (min.X + inset), max.X - inset - at.X, at.Y - (min.Y + inset), max.Y - inset - at.Y }.Min();
        Assert.InRange(edge, -0.5f, 0.5f);
        // On the line from the car towards the target.
        var toMarker = Vector2.Normalize(at - ScreenOf(car.Transform.Position));
        var toTarget = Vector2.Normalize(ScreenOf(far.Transform.Position) - ScreenOf(car.Transform.Position));
        Assert.True(Vector2.Dot(toMarker, toTarget) > 0.999f, $"marker towards {toMarker}, target towards {toTarget}");
        // Its arrow turned that way (screen y grows downwards, the canvas turns anticlockwise).
        float pointer = Marker.m_Pointer!.LocalEulerAngles.Z * MathF.PI / 180f;
        Assert.True(Vector2.Dot(new Vector2(MathF.Cos(pointer), -MathF.Sin(pointer)), toTarget) > 0.999f);
        var gap = far.Transform.Position - car.Transform.Position;
        float metres = new Vector2(gap.X, gap.Z).Length();
        Assert.Equal($"{MathF.Round(metres):0} m", Marker.m_Distance!.Value);
    }
}
