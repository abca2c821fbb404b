/*
 * Compares texels by value, so that MapMask's fade list can tell whether it already holds one.
 */
namespace CheckpointRush.Game.Race;

/// <summary>A texel of the map mask: column and row.</summary>
[Serializable]
public struct MAPPos : IEquatable<MAPPos>
{
    /// <summary>
    /// May be negative or past the texture's edge; MapMask checks the range before reading a pixel.
    /// </summary>
    public int X;
    public int Y;

    public MAPPos(int x, int y)
    {
        X = x;
        Y = y;
    }

    public readonly bool Equals(MAPPos other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is MAPPos p && Equals(p);

    /// <summary>
    /// Must use only fields that Equals compares, since equal texels need equal hashes.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public static bool operator ==(MAPPos a, MAPPos b) => a.Equals(b);

    public static bool operator !=(MAPPos a, MAPPos b) => !a.Equals(b);

    public override readonly string ToString() => $"({X}, {Y})";
}
