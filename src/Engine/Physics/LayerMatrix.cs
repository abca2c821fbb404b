namespace CheckpointRush.Engine.Physics;

/// <summary>Which pairs of layers do not touch. Symmetric; every pair collides until told otherwise.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _ignore = new uint[LayerMask.Count];

    /// <summary>Bumped on every change, so live contacts can be filtered again.</summary>
    public int Version { get; private set; }

    public bool Ignores(int a, int b) => (_ignore[a & 31] & (1u << (b & 31))) != 0;

    public void Set(int a, int b, bool ignore)
    {
        LayerMask.Check(a);
        LayerMask.Check(b);
        if (Ignores(a, b) == ignore)
            return;
        if (ignore)
        {
            _ignore[a] |= 1u << b;
            _ignore[b] |= 1u << a;
        }
        else
        {
            _ignore[a] &= ~(1u << b);
            _ignore[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>The layers that layer <paramref name="a"/> touches.</summary>
    public int CollisionMask(int a) => (int)~_ignore[a & 31];
}
