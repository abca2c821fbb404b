namespace CheckpointRush.Game.Frame;

/// <summary>A general-purpose dispatcher; no game event uses it yet.</summary>
public sealed class CommonDispatcher : DispatcherBase<CommonDispatcher, object?, string>
{
}
