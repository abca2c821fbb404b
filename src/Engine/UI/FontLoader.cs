/*
 * Turns a font asset's bytes into a Font through Font.FromFile, refusing collections with an
 * AssetLoadException.
 */
using CheckpointRush.Engine.Assets;

namespace CheckpointRush.Engine.UI;

/// <summary>Reads ".ttf" and ".otf" files as fonts ("@Fonts/CRSansSC-Regular.otf").</summary>
internal sealed class FontLoader : IAssetLoader
{
    /// <summary>
    /// Includes ".ttc" only so that Load can reject it with a clear message.
    /// </summary>
    private static readonly string[] Exts = [".ttf", ".otf", ".ttc"];

    public Type AssetType => typeof(Font);

    public IReadOnlyCollection<string> Extensions => Exts;

    public object Load(AssetSource source, AssetStore store)
    {
        if (source.Extension == ".ttc")
            throw new AssetLoadException($"'{source.Key}' is a font collection; use a single-face .ttf or .otf");
        // Printable ASCII is rasterized before this returns, at the default 48 pixels per em.
        return Font.FromFile(source.ReadAllBytes(), Path.GetFileNameWithoutExtension(source.Key));
    }
}
