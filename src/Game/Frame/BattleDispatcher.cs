namespace CheckpointRush.Game.Frame;

/// <summary>Events inside a race.</summary>
public sealed class BattleDispatcher : BattleDispatcherBase<BattleDispatcher, object?, string>
{
}
