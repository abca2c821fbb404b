namespace CheckpointRush.Release;

/// <summary>A release that cannot be written as asked; the message says why.</summary>
public sealed class ReleaseException(string message) : Exception(message);
