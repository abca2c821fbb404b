using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Engine.Hosts;

/// <summary>Window settings of the desktop host.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool Fullscreen { get; set; }

    /// <summary>The window's title; the executable names it.</summary>
    public string Title { get; set; } = "";

    /// <summary>Exit after this many frames; 0 runs until the window closes.</summary>
    public int MaxFrames { get; set; }

    /// <summary>Save the last frame drawn as a PNG here.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Extra screenshots: frame number → PNG path.</summary>
    public Dictionary<int, string> FrameShots { get; } = new();

    /// <summary>Extra screenshots: seconds of real time since the first frame → PNG path.</summary>
    public SortedList<double, string> TimeShots { get; } = new();

    /// <summary>Extra screenshots: each on the first drawn frame after which its condition holds.</summary>
    public List<(Func<bool> When, string Path)> ConditionShots { get; } = new();

    /// <summary>End the run (with the last screenshot) once every extra screenshot is saved.</summary>
    public bool QuitWhenShotsTaken { get; set; }

    /// <summary>Scripted pointer presses laid over the mouse (window tests and demos).</summary>
    public List<PointerGesture> Gestures { get; } = new();

    /// <summary>Bloom level; null takes the settings file's (automatic without one).</summary>
    public BloomQuality? Bloom { get; set; }

    /// <summary>Shows the frame rate and scene name in a corner.</summary>
    public bool ShowStats { get; set; } = true;
}
