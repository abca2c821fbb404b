using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Race;

/// <summary>
/// A track's values for the race controller: its checkpoints, the camera's corner markers and
/// the overview position the camera starts from.
/// </summary>
public sealed class TrackInfo : Behaviour
{
    public PointTriggerCom[] m_PointArray = [];

    /// <summary>Corners of the rectangle the chase camera stays in (x and z are used).</summary>
    public Transform? m_LeftDown;
    public Transform? m_RightUp;

    /// <summary>Where the camera hangs before it flies down to the car.</summary>
    public Vector3 m_CameraPosition;

    protected override void Awake() => RaceLayers.Ensure();
}
