using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race;

/// <summary>
/// Scenery that scrolls without end: the node glides along its forward axis, and each time it
/// passes a trigger named "Trigger" the next piece of <see cref="m_ScenesTran"/> leapfrogs by
/// <see cref="m_Dis"/> along its own local z.
/// </summary>
public sealed class Move : Behaviour
{
    public const string TriggerName = "Trigger";

    /// <summary>Units per second along the node's forward axis.</summary>
    public float m_Speed;

    /// <summary>How far a piece jumps along its local z.</summary>
    public float m_Dis;

    public Transform[] m_ScenesTran = [];

    /// <summary>The piece that jumped last; −1 before the first trigger.</summary>
    public int m_Index = -1;

    protected override void Awake() => RaceLayers.Ensure();

    protected override void Update() => Transform.Position += Transform.Forward * (m_Speed * Time.DeltaTime);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != TriggerName || m_ScenesTran.Length == 0)
            return;
        m_Index++;
        if (m_Index >= m_ScenesTran.Length)
            m_Index = 0;
        var piece = m_ScenesTran[m_Index];
        if (piece is not null)
            piece.LocalPosition += new Vector3(0f, 0f, m_Dis);
    }
}
