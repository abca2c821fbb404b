using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.UI;

/// <summary>A colour in bytes, as vertices carry it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    public static Color32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>This colour tinted by a float colour (channel by channel).</summary>
    public Color32 Multiply(Color c) => new(Mul(R, c.R), Mul(G, c.G), Mul(B, c.B), Mul(A, c.A));

    private static byte Mul(byte b, float f) => ToByte(b * (1f / 255f) * f);

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}
