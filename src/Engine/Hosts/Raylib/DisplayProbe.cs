using System.Runtime.InteropServices;

namespace CheckpointRush.Engine.Hosts.Raylib;

/// <summary>
/// Whether a window can be opened at all. On Linux raylib crashes the process inside
/// InitWindow when there is no X display, so the display is tried first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when one can (or this platform cannot tell).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display is set (DISPLAY is empty); the game needs a desktop session or xvfb-run";
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
                return $"the display '{name}' cannot be opened; the game needs a desktop session or xvfb-run";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no X library to ask: let the window library try
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
