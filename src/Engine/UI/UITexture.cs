using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Engine.UI;

/// <summary>What a batch of quads samples: an engine texture, a font atlas, or plain white.</summary>
public readonly record struct UITexture(Texture2D? Texture, FontAtlas? Atlas)
{
    public static readonly UITexture White = default;

    public bool IsWhite => Texture is null && Atlas is null;

    public static UITexture Of(Texture2D? texture) => new(texture, null);

    public static UITexture Of(FontAtlas atlas) => new(null, atlas);
}
