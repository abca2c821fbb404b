namespace CheckpointRush.Engine.Assets;

/// <summary>A file that is there but cannot be used: its address key, where it was read from, and why.</summary>
public readonly record struct AssetFailure(string Key, string Origin, string Message);
