namespace CheckpointRush.Engine.Assets;

/// <summary>An asset's data could not be turned into an asset.</summary>
public sealed class AssetLoadException(string message, Exception? inner = null) : Exception(message, inner);
