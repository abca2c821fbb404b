using System.Text;

namespace CheckpointRush.Engine.Assets;

/// <summary>A text or binary file loaded as it is.</summary>
public sealed class TextAsset(string key, byte[] bytes)
{
    private string? _text;

    public string Key { get; } = key;

    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes read as UTF-8 (a leading byte-order mark is skipped).</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');
}

internal sealed class TextAssetLoader : IAssetLoader
{
    private static readonly string[] Exts = [".txt", ".json", ".bytes", ".csv", ".md"];

    public Type AssetType => typeof(TextAsset);

    public IReadOnlyCollection<string> Extensions => Exts;

    public object Load(AssetSource source, AssetStore store) => new TextAsset(source.Key, source.ReadAllBytes());
}
