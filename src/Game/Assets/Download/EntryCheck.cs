using CheckpointRush.Engine.Web;

namespace CheckpointRush.Game.Assets.Download;

/// <summary>A received file is kept only when it is what its version line promises.</summary>
internal static class EntryCheck
{
    /// <summary>Null when the length equals the entry's size and, where the MD5 text is a digest, the digest matches.</summary>
    public static string? Problem(FileDownload received, DownloadDataEntity entry)
    {
        if (received.ReceivedBytes != entry.Size)
            return $"received {received.ReceivedBytes} bytes, {entry.Size} expected";
        if (IsDigestText(entry.MD5) && !string.Equals(received.Md5Hex, entry.MD5, StringComparison.OrdinalIgnoreCase))
            return $"digest {received.Md5Hex}, {entry.MD5} expected";
        return null;
    }

    /// <summary>32 hex digits, in either case.</summary>
    public static bool IsDigestText(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigit);
}
