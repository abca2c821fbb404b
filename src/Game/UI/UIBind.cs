using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.UI;

/// <summary>A marker for objects of a panel template; it has no fields and does nothing.</summary>
public sealed class UIBind : Behaviour
{
}
