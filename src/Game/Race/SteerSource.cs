namespace CheckpointRush.Game.Race;

/// <summary>The device that last steered the car.</summary>
public enum SteerSource
{
    None,
    Touch,
    Keys,
    Gamepad,
}
