using System.Numerics;

namespace CheckpointRush.UiArt;

/// <summary>
/// One sprite to write: "&lt;Folder&gt;/&lt;Name&gt;.png", and with a border also
/// "&lt;Name&gt;.sprite" for 9-slice use (border: left, bottom, right, top in texels).
/// </summary>
public sealed record ArtSprite(string Folder, string Name, Raster Raster, Vector4? Border = null)
{
    public string PngPath => $"{Folder}/{Name}.png";
}
