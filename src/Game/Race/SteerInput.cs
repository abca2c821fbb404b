using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Race;

/// <summary>
/// Several devices write the one steering direction <see cref="TouchMove.InputDir"/>; the last
/// one used owns it, and only the owner's release puts it back to zero.
/// </summary>
public static class SteerInput
{
    static SteerInput() => StaticResets.Register(Reset);

    public static SteerSource Owner { get; private set; }

    /// <summary>The device was used: it takes over and sets the direction.</summary>
    public static void Write(SteerSource source, Vector2 direction)
    {
        Owner = source;
        TouchMove.InputDir = direction;
    }

    /// <summary>The device let go: zero, unless another device took over meanwhile.</summary>
    public static void Release(SteerSource source)
    {
        if (Owner != source)
            return;
        Owner = SteerSource.None;
        TouchMove.InputDir = Vector2.Zero;
    }

    private static void Reset()
    {
        Owner = SteerSource.None;
        TouchMove.InputDir = Vector2.Zero;
    }
}
