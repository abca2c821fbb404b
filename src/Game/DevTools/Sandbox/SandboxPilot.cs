/*
 * Replans a path from the car to its target four times a second and, each frame, points the touch
 * stick at the next corner. SandboxRace adds it and sets m_Car when the Autopilot option is on.
 * _path and _corner carry over between frames, so steering goes on along the old path until the
 * next replan.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.DevTools.Sandbox;

/// <summary>Steers the player's car along a navigation path to its target, as a thumb on the stick would.</summary>
public sealed class SandboxPilot : Behaviour
{
    public PlayerCtrl? m_Car;

    private readonly NavMeshPath _path = new();
    private float _replan;
    private int _corner;

    protected override void InputUpdate()
    {
        if (m_Car is null || !IsAlive(m_Car) || m_Car.m_TargetPoint is null)
            return;
        var mesh = NavigationSystem.Current.NavMesh;
        var from = m_Car.Transform.Position;
        _replan -= Time.DeltaTime;
        if (_replan <= 0f)
        {
            _replan = 0.25f;
            mesh.CalculatePath(from, m_Car.m_TargetPoint.Position, 1.2f, _path);
            _corner = 1;
        }
        var corners = _path.Corners;
        if (corners.Count == 0)
            return;
        while (_corner < corners.Count - 1 && Flat(corners[_corner] - from).Length() < 3f)
            _corner++;
        // The clamp covers a one-corner path, where _corner is 1 but only index 0 exists.
        var to = Flat(corners[Math.Min(_corner, corners.Count - 1)] - from);
        // Within 0.1 of the corner there is no usable direction, and normalizing a zero vector
        // gives NaN.
        if (to.LengthSquared() < 0.01f)
            return;
        var dir = Vector2.Normalize(to);
        // Ease off for sharp corners, as a player would.
        float speed = m_Car.m_Rigidbody.Velocity.Length();
        // At speed 20 and 6 from a middle corner the throttle is 0.45; the last corner is taken at
        // full throttle.
        float throttle = speed > 18f && to.Length() < 10f && _corner < corners.Count - 1 ? 0.45f : 1f;
        SteerInput.Write(SteerSource.Touch, dir * throttle);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
