using System.Diagnostics;
using CheckpointRush.Game.Tests.Net;

namespace CheckpointRush.Game.Tests.Desktop;

/// <summary>An X server of the test's own (Xvfb) on a free display number, stopped with the test.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>What DISPLAY names it, e.g. ":141".</summary>
    public string Name { get; }

    public static bool Available => OperatingSystem.IsLinux() && Coreutils.Find("Xvfb") is not null;

    public static VirtualDisplay Start(params string[] serverArgs)
    {
        for (int n = 141; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock"))
                continue;
            var start = new ProcessStartInfo(Coreutils.Find("Xvfb")!) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var arg in (string[])[$":{n}", "-screen", "0", "640x480x24", "-nolisten", "tcp", .. serverArgs])
                start.ArgumentList.Add(arg);
            var server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!server.HasExited && !File.Exists(socket) && DateTime.UtcNow < until)
                Thread.Sleep(20);
            if (!server.HasExited && File.Exists(socket))
                return new VirtualDisplay(server, $":{n}");
            // Another server took the number meanwhile.
            if (!server.HasExited)
                server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no free display number for Xvfb");
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5_000);
        }
        _server.Dispose();
    }
}

/// <summary>A fact that starts its own X server; skipped where Xvfb is not installed.</summary>
internal sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!VirtualDisplay.Available)
            Skip = "Xvfb is not installed (apt-get install xvfb)";
    }
}
