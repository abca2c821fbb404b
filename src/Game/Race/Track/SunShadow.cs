using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race.Track;

/// <summary>Where the scene's sun throws the shadow of a point at some height: found once per frame, shared by every building.</summary>
internal static class SunShadow
{
    private static int _frame = -1;
    private static Vector3 _perUnit;

    // Frame numbers start again with every run of the game; so must the cache.
    static SunShadow() => StaticResets.Register(static () => _frame = -1);

    /// <summary>Ground offset from a point's foot to the shadow of the point <paramref name="height"/> above it.</summary>
    public static Vector3 Offset(float height)
    {
        if (_frame != Time.FrameCount)
        {
            _frame = Time.FrameCount;
            var sun = GameObject.FindObjectOfType<Light>();
            var d = sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)) : sun.Transform.Forward;
            // Shorter shadows than the true sun throws: long ones hide the streets from above.
            float down = MathF.Max(-d.Y, 0.3f);
            _perUnit = new Vector3(d.X, 0f, d.Z) / down * 0.6f;
        }
        return _perUnit * height;
    }
}
