/*
 * Loads a whole track in a BattleRig, lets the race start and the camera settle, then records the
 * draws of one further step. It projects the centre of each gate part through the main camera and
 * compares the result with the recorded draws. Car parts must be drawn, and so must gate parts on
 * screen, while parts far outside must be missing.
 */
using System.Numerics;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>A frame of a real race drawn into the headless host's recording renderer.</summary>
public sealed class RaceDrawTests
{
    [Theory]
    [InlineData("Level_1")]
    [InlineData("Level_4")]
    public void The_car_and_the_gates_on_screen_are_drawn_and_the_gates_far_off_screen_are_culled(string track)
    {
        using var rig = new BattleRig();
        rig.LoadScene(track);
        rig.WaitForRunning();
        rig.RunFor(1.0); // the camera has caught up with the car
        var recorder = rig.Host.Renderer;
        recorder.KeepDraws = true;
        rig.Host.Runtime.DrawFrames = true;
        rig.Step();

        var camera = Camera.Main!;
        Assert.True(OnScreen(camera.WorldToScreenPoint(rig.Car.Transform.Position)), "the car is on screen");
        Assert.Contains(camera, recorder.Views);
        var drawn = recorder.Draws.Where(d => d.Camera == camera).ToList();
        // The match is by shared mesh, material and a position within 0.001 units, so two parts
        // using the same mesh and material are told apart by where they stand.
        bool Drawn(MeshRenderer r) => drawn.Any(d => d.Mesh == r.SharedMesh && d.Material == r.Material
            && Vector3.Distance(d.Position, r.Transform.Position) < 1e-3f);

        var car = rig.Car.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(car);
        Assert.All(car, r => Assert.True(Drawn(r), $"car part {r.Name} not drawn"));

        int on = 0, off = 0;
        foreach (var gate in rig.Race.m_PointArray)
        {
            foreach (var part in gate.GetComponentsInChildren<MeshRenderer>())
            {
                var at = camera.WorldToScreenPoint(part.WorldBounds.Center);
                // Far means more than a whole screen beyond an edge. Parts between that and the
                // edge are not judged, because only the centre is projected and a wide part may
                // still reach into view.
                bool far = at.X < -Screen.Width || at.X > 2 * Screen.Width || at.Y < -Screen.Height || at.Y > 2 * Screen.Height;
                if (OnScreen(at))
                {
                    on++;
                    Assert.True(Drawn(part), $"{gate.Name}/{part.Name} on screen but not drawn");
                }
                else if (far)
                {
                    off++;
                    Assert.False(Drawn(part), $"{gate.Name}/{part.Name} far off screen but drawn");
                }
            }
        }
        // Without this the loop could pass having checked no part of one kind.
        Assert.True(on > 0 && off > 0, $"{on} gate parts on screen, {off} far off it");
        Assert.Equal(recorder.Draws.Count, recorder.DrawCalls);
    }

    private static bool OnScreen(Vector3 at) =>
        at.Z > 0 && at.X >= 0 && at.X <= Screen.Width && at.Y >= 0 && at.Y <= Screen.Height;
}
