using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Shakes its object (a camera) by the sum of its running shakes. The offset is put on the
/// transform after LateUpdate, for drawing only, and taken off again at the end of the frame,
/// so game code always reads and writes the unshaken pose.
/// </summary>
public sealed class CameraShaker : Behaviour
{
    private readonly List<ShakeInstance> _shakes = new();
    private int _seed = 17;

    /// <summary>World units of movement per unit of shake, per axis.</summary>
    public Vector3 PositionInfluence = new(0.15f, 0.15f, 0.15f);

    /// <summary>Degrees of turn per unit of shake, per axis (pitch, yaw, roll).</summary>
    public Vector3 RotationInfluence = new(1f, 1f, 1f);

    /// <summary>Shake on in pauses (time scale 0).</summary>
    public bool UseUnscaledTime;

    /// <summary>The most recently enabled shaker of the running runtime.</summary>
    public static CameraShaker? Instance =>
        EngineRuntime.HasCurrent ? EngineRuntime.Current.GetSystem<CameraShakeSystem>()?.Latest : null;

    public int ActiveShakes => _shakes.Count;

    /// <summary>A jolt: fades in, then straight out again.</summary>
    public ShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        var s = new ShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime, sustain: false, _seed += 3);
        _shakes.Add(s);
        return s;
    }

    /// <summary>A shake that holds until its <see cref="ShakeInstance.StartFadeOut"/>.</summary>
    public ShakeInstance StartShake(float magnitude, float roughness, float fadeInTime)
    {
        var s = new ShakeInstance(magnitude, roughness, fadeInTime, 0f, sustain: true, _seed += 3);
        _shakes.Add(s);
        return s;
    }

    internal Vector3 AppliedPosition;
    internal Quaternion AppliedRotation;
    internal Vector3 RestPosition;
    internal Quaternion RestRotation;
    internal bool Applied;
    internal int ListIndex = -1;

    /// <summary>This frame's combined offset (position, Euler degrees), with finished shakes dropped.</summary>
    internal (Vector3 Position, Vector3 Rotation) Step(float dt)
    {
        var sum = Vector3.Zero;
        var rot = Vector3.Zero;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var o = _shakes[i].Step(dt);
            if (_shakes[i].IsOver)
            {
                _shakes.RemoveAt(i);
                continue;
            }
            sum += o * PositionInfluence;
            rot += o * RotationInfluence;
        }
        return (sum, rot);
    }

    protected override void OnEnable() => CameraShakeSystem.Current.Add(this);

    protected override void OnDisable()
    {
        if (EngineRuntime.HasCurrent)
            EngineRuntime.Current.GetSystem<CameraShakeSystem>()?.Remove(this);
    }

    internal static Quaternion EulerOffset(Vector3 degrees) => Rotation.Euler(degrees);
}
