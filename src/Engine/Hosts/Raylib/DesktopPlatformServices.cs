/*
 * Passes web links to the operating system's opener and clipboard text to raylib. A refused or
 * failed link is logged and returned as false, not thrown.
 */
using System.Diagnostics;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Hosts.Raylib;

/// <summary>The desktop's browser and clipboard.</summary>
internal sealed class DesktopPlatformServices : IPlatformServices
{
    public bool OpenUrl(string url)
    {
        // Only web addresses leave the game; anything else could start a local program.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            // Windows needs the shell to resolve an address to a browser; elsewhere the address is
            // a single argument to open or xdg-open, so no quoting is needed.
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { uri.AbsoluteUri } }
                : new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri } };
            // Dispose frees only the process handle and the opener keeps running, so true means it
            // was launched, not that the page loaded.
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }

    public void SetClipboardText(string text) => RL.Raylib.SetClipboardText(text ?? "");

    public string GetClipboardText() => RL.Raylib.GetClipboardText_() ?? "";
}
