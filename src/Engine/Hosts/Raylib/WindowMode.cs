using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Prefs;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Hosts.Raylib;

/// <summary>
/// Full screen and the window's size. F11 or Alt+Enter switch between the window and full
/// screen (borderless, at the monitor's size, so the monitor's mode never changes); the UI lays
/// itself out for whatever size results. The mode the player picked and the window size they
/// dragged to are kept in the preferences for the next run, unless the command line said
/// otherwise.
/// </summary>
internal sealed class WindowMode(DesktopOptions window)
{
    public const string FullscreenKey = "WindowFullscreen";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    /// <summary>A drag of the window's edge fires many resizes: the size is stored once it has rested this long.</summary>
    private const double SizeRestSeconds = 0.5;

    private double _saveSizeAt = double.NaN;
    private bool _logSize;

    public bool IsFullscreen => RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);

    /// <summary>Applies the kept size and mode (what the command line did not set); needs the window and the preferences open.</summary>
    public void Restore()
    {
        if (!window.SizeGiven && PlayerPrefs.HasKey(WidthKey) && PlayerPrefs.HasKey(HeightKey))
        {
            int w = PlayerPrefs.GetInt(WidthKey), h = PlayerPrefs.GetInt(HeightKey);
            // A size kept from a bigger monitor is cut to this one.
            int monitor = RL.Raylib.GetCurrentMonitor();
            int mw = RL.Raylib.GetMonitorWidth(monitor), mh = RL.Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0)
            {
                w = Math.Min(w, mw);
                h = Math.Min(h, mh);
            }
            if (w is >= 160 and <= 8192 && h is >= 160 and <= 8192)
                RL.Raylib.SetWindowSize(w, h);
        }
        bool full = window.ModeGiven ? window.Fullscreen : PlayerPrefs.GetInt(FullscreenKey) == 1;
        if (full != IsFullscreen)
            Switch(remember: false);
    }

    /// <summary>After each frame: the window keys, and a rested size to keep.</summary>
    public void Update(double now)
    {
        if (_logSize)
        {
            // The new size reads back a frame after the switch.
            _logSize = false;
            Log.Info($"Window: {(IsFullscreen ? "full screen" : "windowed")} {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()}");
        }
        if (Input.GetKeyDown(KeyCode.F11) || (Input.AltHeld && Input.GetKeyDown(KeyCode.Return)))
            Switch(remember: true);
        if (RL.Raylib.IsWindowResized() && !IsFullscreen)
            _saveSizeAt = now + SizeRestSeconds;
        if (!double.IsNaN(_saveSizeAt) && now >= _saveSizeAt)
        {
            _saveSizeAt = double.NaN;
            if (!IsFullscreen)
            {
                PlayerPrefs.SetInt(WidthKey, RL.Raylib.GetScreenWidth());
                PlayerPrefs.SetInt(HeightKey, RL.Raylib.GetScreenHeight());
            }
        }
    }

    private void Switch(bool remember)
    {
        RL.Raylib.ToggleBorderlessWindowed();
        _logSize = true;
        if (remember)
            PlayerPrefs.SetInt(FullscreenKey, IsFullscreen ? 1 : 0);
    }
}
