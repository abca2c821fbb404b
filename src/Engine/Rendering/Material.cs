using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, named textures (the shader samples "_MainTex"), an emission
/// colour that glows (and feeds bloom; channels may exceed 1), and whether it is see-through.
/// In templates it is written inline: {"Color": "#FF8800", "EmissionColor": [2, 1.5, 0.2, 1],
/// "MainTexture": "@Textures/road.png", "TextureScale": [4, 4]}.
/// </summary>
[Serializable]
public sealed class Material
{
    public const string MainTex = "_MainTex";

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Color Color = Color.White;
    public Color EmissionColor = Color.Black;

    /// <summary>Blended with what is behind (by the alpha of colour and texture), drawn after solid things, far to near.</summary>
    public bool Transparent;

    /// <summary>Not lit by the light: colour (times texture) as it is, still fogged.</summary>
    public bool Unlit;

    /// <summary>Texture repeats and shift of "_MainTex".</summary>
    public Vector2 TextureScale = Vector2.One;
    public Vector2 TextureOffset = Vector2.Zero;

    [SerializeField]
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public void SetTexture(string name, Texture2D? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _textures[name] = texture;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public IEnumerable<string> TextureNames => _textures.Keys;

    public Material Clone()
    {
        var copy = new Material
        {
            Color = Color,
            EmissionColor = EmissionColor,
            Transparent = Transparent,
            Unlit = Unlit,
            TextureScale = TextureScale,
            TextureOffset = TextureOffset,
        };
        foreach (var (k, v) in _textures)
            copy._textures[k] = v;
        return copy;
    }
}
