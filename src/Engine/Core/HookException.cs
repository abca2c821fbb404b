namespace CheckpointRush.Engine.Core;

/// <summary>A behaviour hook failed while the runtime was set to stop on such failures.</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
