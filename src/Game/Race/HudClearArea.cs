using System.Numerics;

namespace CheckpointRush.Game.Race;

/// <summary>
/// The part of the race screen the HUD leaves free for the road: below the glass top bar and
/// above the row of video buttons, in pixels with the origin at the top left. The numbers are
/// the HUD layout's (reference units of the 1080 × 1920 canvas), scaled the way the UI manager
/// scales the canvas: to the width on upright screens, to the height on wider ones.
/// </summary>
public static class HudClearArea
{
    /// <summary>The top bar's lower edge, measured from the top of the canvas.</summary>
    public const float TopBarBottom = 24f + 272f;

    /// <summary>The video buttons' upper edge, measured from the bottom of the canvas.</summary>
    public const float ButtonsTop = 520f + 100f;

    /// <summary>The canvas scale the UI manager picks for a screen.</summary>
    public static float CanvasScale(float width, float height)
    {
        if (width <= 0f || height <= 0f)
            return 1f;
        return width / height > 1080f / 1920f ? height / 1920f : width / 1080f;
    }

    /// <summary>Top-left corner and bottom-right corner of the free area, in pixels.</summary>
    public static (Vector2 Min, Vector2 Max) Pixels(float width, float height)
    {
        float s = CanvasScale(width, height);
        return (new Vector2(0f, TopBarBottom * s), new Vector2(width, height - ButtonsTop * s));
    }

    /// <summary>Whether a pixel lies in the free area, at least <paramref name="margin"/> pixels inside it.</summary>
    public static bool Contains(Vector2 pixel, float width, float height, float margin = 0f)
    {
        var (min, max) = Pixels(width, height);
        return pixel.X >= min.X + margin && pixel.X <= max.X - margin && pixel.Y >= min.Y + margin && pixel.Y <= max.Y - margin;
    }
}
