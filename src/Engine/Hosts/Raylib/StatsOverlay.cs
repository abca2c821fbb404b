/*
 * Measures the frame rate in Draw and shows it with the active scene's name. Frames and unscaled
 * time add up until half a second has passed, then become a new line and start again from zero.
 * Counting goes on while hidden, so FramesPerSecond stays current.
 */
using System.Globalization;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Hosts.Raylib;

/// <summary>The statistics overlay: frame rate, frame time and the running scene, drawn last.</summary>
public sealed class StatsOverlay : EngineSystem, IOverlay
{
    private readonly EngineRuntime _runtime;
    private double _since;
    private int _frames;
    private string _line = "";

    internal StatsOverlay(EngineRuntime runtime) => _runtime = runtime;

    public override int Order => 10_000;

    public string OverlayName => "Stats";

    public bool Visible { get; set; } = true;

    public float FramesPerSecond { get; private set; }

    public override void Draw()
    {
        _frames++;
        _since += Time.UnscaledDeltaTime;
        // The empty line makes the first Draw build its text at once. Later, 30 frames in 0.5 s
        // give 60 fps.
        if (_since >= 0.5 || _line.Length == 0)
        {
            FramesPerSecond = _since > 0 ? (float)(_frames / _since) : 0f;
            _line = string.Create(CultureInfo.InvariantCulture,
                $"{FramesPerSecond:0} fps  {_runtime.Scenes.ActiveScene.Name}");
            _frames = 0;
            _since = 0;
        }
        if (!Visible)
            return;
        RL.Raylib.DrawRectangle(6, 6, 12 + RL.Raylib.MeasureText(_line, 18), 26, new RL.Color(0, 0, 0, 140));
        RL.Raylib.DrawText(_line, 12, 10, 18, new RL.Color(240, 240, 240, 255));
    }
}
