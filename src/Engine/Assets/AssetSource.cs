namespace CheckpointRush.Engine.Assets;

/// <summary>Where an asset's bytes come from: a file on disk or an entry of a mounted archive.</summary>
public sealed class AssetSource
{
    private readonly Func<byte[]> _read;

    internal AssetSource(string key, string origin, string? filePath, Func<byte[]> read)
    {
        Key = key;
        Origin = origin;
        FilePath = filePath;
        _read = read;
    }

    /// <summary>The address key, e.g. "Prefabs/player.prefab".</summary>
    public string Key { get; }

    /// <summary>Human-readable location for error messages.</summary>
    public string Origin { get; }

    /// <summary>The file on disk, when the asset is a plain file (not inside an archive).</summary>
    public string? FilePath { get; }

    public string Extension => Path.GetExtension(Key).ToLowerInvariant();

    public byte[] ReadAllBytes() => _read();
}
