namespace CheckpointRush.Game.Tests.Net;

/// <summary>A fact that needs the md5sum and base64 command-line tools; skipped where they are missing.</summary>
public sealed class CoreutilsFactAttribute : FactAttribute
{
    public CoreutilsFactAttribute()
    {
        if (Coreutils.Find("md5sum") is null || Coreutils.Find("base64") is null)
            Skip = "md5sum and base64 (coreutils) are not on the PATH";
    }
}
