using System.Numerics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// A region of a texture for images: a rectangle in texels (origin bottom-left, as texels are
/// stored) and a border (left, bottom, right, top, in texels) that sliced images keep unstretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, UIRect rect, Vector4 border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} is outside the {texture.Width}x{texture.Height} texture.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0)
            throw new ArgumentOutOfRangeException(nameof(border), "Borders are 0 or more.");
        Rect = rect;
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture as a sprite.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) =>
        new(texture, new UIRect(0, 0, texture.Width, texture.Height), border);

    public string Name { get; }

    public Texture2D Texture { get; }

    public UIRect Rect { get; }

    /// <summary>Left, bottom, right, top, in texels.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The rectangle in texture coordinates.</summary>
    public UIRect UV => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public override string ToString() => $"Sprite({Name})";
}
