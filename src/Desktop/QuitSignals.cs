using System.Runtime.InteropServices;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Desktop;

/// <summary>
/// SIGTERM and SIGINT close the game the way closing its window does: the frame loop ends,
/// the store and the log are closed in order.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    private QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not on this platform: the default ending stands.
            }
        }
    }

    public static QuitSignals Listen() => new();

    private static void OnSignal(PosixSignalContext context)
    {
        // A second signal while closing takes the default way out.
        if (Application.QuitRequested)
            return;
        context.Cancel = true;
        Log.Info($"{context.Signal}: closing the game");
        Application.Quit(Application.ExitCode);
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _registrations.Clear();
    }
}
