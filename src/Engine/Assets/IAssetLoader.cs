namespace CheckpointRush.Engine.Assets;

/// <summary>Turns the bytes behind an address key into an asset object of one type.</summary>
public interface IAssetLoader
{
    Type AssetType { get; }

    /// <summary>File extensions (lower case, with the dot) this loader reads.</summary>
    IReadOnlyCollection<string> Extensions { get; }

    /// <summary>Builds the asset; throws <see cref="AssetLoadException"/> (or any exception) on bad data.</summary>
    object Load(AssetSource source, AssetStore store);

    /// <summary>
    /// True when <see cref="Load"/> builds its asset from the bytes alone (no other asset, no
    /// device, no scene), so an asynchronous load may run it on a worker: big pictures then
    /// decode beside the frame instead of inside it.
    /// </summary>
    bool LoadsOffMainThread => false;
}
