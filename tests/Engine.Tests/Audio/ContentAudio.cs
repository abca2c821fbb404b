using CheckpointRush.Engine.Audio;

namespace CheckpointRush.Engine.Tests.Audio;

/// <summary>The game's own sound files, copied next to the test assembly by the project file.</summary>
internal static class ContentAudio
{
    public static byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Data", "Audio", name));

    public static AudioClip Clip(string name) => AudioClip.FromBytes("Audio/" + name, Bytes(name));
}
