namespace CheckpointRush.Engine.Platform;

/// <summary>Calls out of the game to the operating system.</summary>
public interface IPlatformServices
{
    /// <summary>Opens an address in the system's handler (browser); false when that failed.</summary>
    bool OpenUrl(string url);

    void SetClipboardText(string text);

    string GetClipboardText();
}

/// <summary>The stand-in of headless runs: remembers what it was asked to do.</summary>
public sealed class RecordingPlatformServices : IPlatformServices
{
    public List<string> OpenedUrls { get; } = new();

    public string Clipboard { get; private set; } = "";

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public void SetClipboardText(string text) => Clipboard = text ?? "";

    public string GetClipboardText() => Clipboard;
}
