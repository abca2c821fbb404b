using CheckpointRush.Engine.Routines;

namespace CheckpointRush.Engine.Assets;

/// <summary>A load in progress; finishes on the main thread, so callbacks may touch the scene.</summary>
public sealed class AssetLoadOperation<T> : IAsyncOperation where T : class
{
    internal AssetLoadOperation(string key) => Key = key;

    public string Key { get; }

    public bool IsDone { get; private set; }

    public AssetResult<T> Result { get; private set; }

    public event Action<AssetLoadOperation<T>>? Completed;

    internal void Complete(AssetResult<T> result)
    {
        Result = result;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
