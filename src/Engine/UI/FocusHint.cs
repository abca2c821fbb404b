using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// How readily the key focus lands on this control when a screen first takes the keys: a
/// higher <see cref="Rank"/> first (0 without a hint); below zero only when nothing else is there.
/// </summary>
public sealed class FocusHint : Behaviour
{
    public int Rank;
}
