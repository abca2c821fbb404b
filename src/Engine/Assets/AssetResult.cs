namespace CheckpointRush.Engine.Assets;

/// <summary>The outcome of a load: the asset, or the reason there is none.</summary>
public readonly record struct AssetResult<T>(T? Asset, string? Error) where T : class
{
    public bool Succeeded => Asset is not null;

    public static AssetResult<T> Fail(string error) => new(null, error);
}
