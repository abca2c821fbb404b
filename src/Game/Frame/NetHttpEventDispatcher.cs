namespace CheckpointRush.Game.Frame;

/// <summary>A dispatcher for HTTP-side events; no game event uses it yet.</summary>
public sealed class NetHttpEventDispatcher : DispatcherBase<NetHttpEventDispatcher, object?, object>
{
}
