using System.Runtime.InteropServices;

namespace CheckpointRush.Engine.Hosts.Raylib;

/// <summary>
/// Whether a window can be opened at all. On Linux raylib crashes the process inside
/// InitWindow when its own connection to the X display fails or the display has no OpenGL, so
/// the display is tried first, and the trial connection is held until the window is open: an X
/// server with no client left resets itself, and a window asked for during that reset is refused.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    /// <summary>
    /// A held connection to the display (dispose it once the window is open), or null with
    /// <paramref name="problem"/> saying why no window can be opened. Where this platform
    /// cannot tell, nothing is held and there is no problem.
    /// </summary>
    public static DisplayProbe? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return new DisplayProbe(IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no display is set (DISPLAY is empty); the game needs a desktop session or xvfb-run";
            return null;
        }
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                problem = $"the display '{name}' cannot be opened; the game needs a desktop session or xvfb-run";
                return null;
            }
            // Without GLX raylib crashes just the same, a step later.
            if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            {
                XCloseDisplay(display);
                problem = $"the display '{name}' has no OpenGL (its X server lacks the GLX extension); the game needs OpenGL 3.3";
                return null;
            }
            return new DisplayProbe(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayProbe(IntPtr.Zero); // no X library to ask: let the window library try
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
            return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
