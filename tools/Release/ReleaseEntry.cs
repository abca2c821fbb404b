namespace CheckpointRush.Release;

/// <summary>One file of a release: its name relative to the content folder, digest, size and base flag.</summary>
public sealed record ReleaseEntry(string Name, string Md5, long Size, bool IsBase)
{
    public string ToLine() => $"{Name} {Md5} {Size} {(IsBase ? 1 : 0)}";
}
