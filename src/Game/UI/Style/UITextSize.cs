namespace CheckpointRush.Game.UI.Style;

/// <summary>Font sizes in canvas units (the 1080×1920 reference).</summary>
public static class UITextSize
{
    /// <summary>Big numbers: score, countdown.</summary>
    public const int Display = 96;

    /// <summary>Panel titles (bold).</summary>
    public const int Title = 64;

    /// <summary>Card titles, big button labels (bold).</summary>
    public const int Heading = 48;

    /// <summary>Body text, small button labels.</summary>
    public const int Body = 36;

    /// <summary>Captions, hints, units.</summary>
    public const int Caption = 28;
}
