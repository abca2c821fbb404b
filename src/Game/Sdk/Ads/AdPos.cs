namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Banner positions; the banner always sits at the bottom, so this is not used.</summary>
public enum AdPos
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
