namespace CheckpointRush.Game.Assets;

/// <summary>One entry of a version file: a data file by its relative name, digest text, size and base flag.</summary>
public sealed class DownloadDataEntity
{
    /// <summary>Path relative to the data folder, folders separated by "/".</summary>
    public string FullName = "";

    /// <summary>The file's digest as text; compared as text.</summary>
    public string MD5 = "";

    /// <summary>The file's size in bytes.</summary>
    public int Size;

    /// <summary>Part of the base set that must exist locally.</summary>
    public bool IsFristData;

    public DownloadDataEntity Clone() => new() { FullName = FullName, MD5 = MD5, Size = Size, IsFristData = IsFristData };

    public override string ToString() => $"{FullName} {MD5} {Size} {(IsFristData ? 1 : 0)}";
}
