using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Race;

/// <summary>
/// The floating touch stick of the race screen. Its direction, 0 to 1 long, is what the car
/// drives by: stick x is world x, stick y is world z.
/// </summary>
public sealed class TouchMove : Behaviour
{
    /// <summary>The current stick direction; zero when no finger is down.</summary>
    public static Vector2 InputDir;

    /// <summary>A finger is down on the touch area.</summary>
    public bool isDown;
}
