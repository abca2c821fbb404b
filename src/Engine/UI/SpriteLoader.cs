using System.Numerics;
using System.Text.Json;
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Loads sprites: a PNG or JPEG key gives the whole image ("@UI/btn.png"); a ".sprite" file
/// names a texture and optionally a rectangle and a border, in texels:
/// {"texture": "UI/btn.png", "rect": [x, y, w, h], "border": [left, bottom, right, top]}
/// (rect origin bottom-left; a missing rect is the whole texture).
/// </summary>
internal sealed class SpriteLoader : IAssetLoader
{
    private static readonly string[] Exts = [".sprite", ".png", ".jpg", ".jpeg"];

    public Type AssetType => typeof(Sprite);

    public IReadOnlyCollection<string> Extensions => Exts;

    public object Load(AssetSource source, AssetStore store)
    {
        if (source.Extension != ".sprite")
            return Sprite.Create(LoadTexture(store, source.Key));

        using var doc = JsonDocument.Parse(source.ReadAllBytes(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (!root.TryGetProperty("texture", out var texEl) || texEl.ValueKind != JsonValueKind.String)
            throw new AssetLoadException($"'{source.Key}': a sprite needs a \"texture\" key");
        var texture = LoadTexture(store, texEl.GetString()!.TrimStart('@'));
        var rect = new UIRect(0, 0, texture.Width, texture.Height);
        if (root.TryGetProperty("rect", out var r))
        {
            var f = Floats(r, 4, source.Key, "rect");
            rect = new UIRect(f[0], f[1], f[2], f[3]);
        }
        var border = Vector4.Zero;
        if (root.TryGetProperty("border", out var b))
        {
            var f = Floats(b, 4, source.Key, "border");
            border = new Vector4(f[0], f[1], f[2], f[3]);
        }
        return new Sprite(texture, rect, border, Path.GetFileNameWithoutExtension(source.Key));
    }

    private static Texture2D LoadTexture(AssetStore store, string key)
    {
        var t = store.Load<Texture2D>(key);
        return t.Asset ?? throw new AssetLoadException($"sprite texture '{key}': {t.Error}");
    }

    private static float[] Floats(JsonElement e, int count, string key, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new AssetLoadException($"'{key}': \"{what}\" must be an array of {count} numbers");
        var f = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
            f[i++] = x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw new AssetLoadException($"'{key}': \"{what}\" must hold numbers");
        return f;
    }
}
