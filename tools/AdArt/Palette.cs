/*
 * Turns 0xRRGGBB literals into 0..1 colour vectors with Rgb and holds the shared colours as static
 * fields for the painting code.
 */
using System.Numerics;

namespace CheckpointRush.AdArt;

/// <summary>The game's colours, as 0..1 RGBA.</summary>
internal static class Palette
{
    /// <summary>
    /// Each byte is shifted down, masked and divided by 255: 0x4E9A3C gives about (0.306, 0.604,
    /// 0.235). Alpha passes through unclamped, and bits above the lowest 24 are ignored.
    /// </summary>
    public static Vector4 Rgb(int hex, float alpha = 1) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    public static readonly Vector4 Grass = Rgb(0x4E9A3C);
    public static readonly Vector4 GrassDark = Rgb(0x3B7D2E);
    public static readonly Vector4 Road = Rgb(0x3A3F47);
    public static readonly Vector4 Kerb = Rgb(0xE8E4D8);
    public static readonly Vector4 Lane = Rgb(0xF4F1E6);
    public static readonly Vector4 Checkpoint = Rgb(0xFFD23F);
    public static readonly Vector4 PlayerCar = Rgb(0xE8403A);
    public static readonly Vector4 RivalCar = Rgb(0x3A7BE8);
    public static readonly Vector4 RivalCar2 = Rgb(0xF08A24);
    public static readonly Vector4 Glass = Rgb(0x1E2A38);
    /// <summary>
    /// The one translucent entry: it darkens what is already painted, so it must go down before the
    /// object casting it.
    /// </summary>
    public static readonly Vector4 Shadow = Rgb(0x000000, 0.28f);
    public static readonly Vector4 White = Rgb(0xFFFFFF);
    public static readonly Vector4 Water = Rgb(0x2F7FC1);
    public static readonly Vector4 Pavement = Rgb(0x8C9099);
}
