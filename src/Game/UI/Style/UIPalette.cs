using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Game.UI.Style;

/// <summary>
/// The colours of every screen. The sprites in "UI/" are drawn from these too (the art tool
/// reads this class), so a colour set in code matches the art it sits on.
/// </summary>
public static class UIPalette
{
    // Backdrop: a deep indigo night, lighter at the top.
    public static readonly Color BgTop = Hex(0x2A3A8C);
    public static readonly Color BgBottom = Hex(0x101844);
    public static readonly Color BgGlow = Hex(0x4C6CE0);

    // Text and lines on light cards.
    public static readonly Color Ink = Hex(0x1C2551);
    public static readonly Color InkSoft = Hex(0x56618C);
    public static readonly Color Muted = Hex(0x8E98BC);
    public static readonly Color Line = Hex(0xDCE2F0);

    // Surfaces.
    public static readonly Color Card = Hex(0xFFFFFF);
    public static readonly Color Surface = Hex(0xEEF2FB);
    public static readonly Color Night = Hex(0x0D1433);
    public static readonly Color Track = Hex(0xDDE3F2);
    public static readonly Color ToggleOff = Hex(0xC3CADF);

    // Accents, each with the darker shade of its 3D lip and a lighter one for highlights.
    public static readonly Color Primary = Hex(0xFF8A1E);
    public static readonly Color PrimaryDark = Hex(0xD9610A);
    public static readonly Color PrimaryLight = Hex(0xFFB347);
    public static readonly Color Secondary = Hex(0x2F8CFF);
    public static readonly Color SecondaryDark = Hex(0x1C5FD0);
    public static readonly Color SecondaryLight = Hex(0x72B4FF);
    public static readonly Color Success = Hex(0x2ED47A);
    public static readonly Color SuccessDark = Hex(0x1C9E58);
    public static readonly Color SuccessLight = Hex(0x74EDAB);
    public static readonly Color Danger = Hex(0xFF4F5E);
    public static readonly Color DangerDark = Hex(0xCC2D40);
    public static readonly Color DangerLight = Hex(0xFF8C96);
    public static readonly Color Gold = Hex(0xFFC929);
    public static readonly Color GoldDark = Hex(0xE39B00);
    public static readonly Color Disabled = Hex(0xB4BBD0);
    public static readonly Color DisabledDark = Hex(0x8E96AE);

    public static readonly Color White = Hex(0xFFFFFF);

    /// <summary>Drop shadows of text and sprites.</summary>
    public static readonly Color Shadow = new(0.03f, 0.05f, 0.16f, 0.45f);

    /// <summary>Outline of floating texts (multiplied by the text's colour, so coloured texts get a dark shade of their own).</summary>
    public static readonly Color Outline = new(0.05f, 0.07f, 0.2f, 0.95f);

    private static Color Hex(int rgb) =>
        Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
