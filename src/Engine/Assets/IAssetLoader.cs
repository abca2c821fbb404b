namespace CheckpointRush.Engine.Assets;

/// <summary>Turns the bytes behind an address key into an asset object of one type.</summary>
public interface IAssetLoader
{
    Type AssetType { get; }

    /// <summary>File extensions (lower case, with the dot) this loader reads.</summary>
    IReadOnlyCollection<string> Extensions { get; }

    /// <summary>Builds the asset; throws <see cref="AssetLoadException"/> (or any exception) on bad data.</summary>
    object Load(AssetSource source, AssetStore store);
}
