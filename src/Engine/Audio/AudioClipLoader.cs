using CheckpointRush.Engine.Assets;

namespace CheckpointRush.Engine.Audio;

/// <summary>Reads ".wav", ".mp3" and ".ogg" assets as clips; nothing touches the device here.</summary>
internal sealed class AudioClipLoader : IAssetLoader
{
    private static readonly string[] Exts = [".wav", ".mp3", ".ogg"];

    public Type AssetType => typeof(AudioClip);

    public IReadOnlyCollection<string> Extensions => Exts;

    public object Load(AssetSource source, AssetStore store) => AudioClip.FromBytes(source.Key, source.ReadAllBytes());
}
