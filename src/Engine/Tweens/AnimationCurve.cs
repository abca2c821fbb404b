using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Tweens;

/// <summary>
/// A curve through keys, cubic Hermite between neighbours (each key's out tangent and the next
/// key's in tangent are slopes in value per unit of time). Before the first key and after the
/// last the curve holds the end value. An infinite tangent makes a step.
/// In templates: {"Keys": [{"Time": 0, "Value": 0, "InTangent": 0, "OutTangent": 0}, ...]}.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>The keys in time order; setting sorts a copy.</summary>
    [SerializeField]
    public Keyframe[] Keys
    {
        get => _keys;
        set
        {
            var copy = (value ?? []).ToArray();
            Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
            _keys = copy;
        }
    }

    public int Length => _keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Flat at both ends: an S from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key with flat tangents; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys) { key };
        Keys = list.ToArray();
        return Array.IndexOf(_keys, key);
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0)
            return 0f;
        if (n == 1 || time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[n - 1].Time)
            return keys[n - 1].Value;

        // Last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * a.OutTangent * dt + h01 * b.Value + h11 * b.InTangent * dt;
    }
}
