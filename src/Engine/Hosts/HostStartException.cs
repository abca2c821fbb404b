namespace CheckpointRush.Engine.Hosts;

/// <summary>The host cannot start on this machine (no display, no graphics); the message says why in one line.</summary>
public sealed class HostStartException(string message) : Exception(message);
