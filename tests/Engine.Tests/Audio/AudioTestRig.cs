using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Tests.Audio;

/// <summary>
/// A world on a manual clock over a temporary packaged folder, with generated clips in
/// "Audio/": either a headless host (its own silent audio) or a bare runtime whose audio goes
/// to a recording backend.
/// </summary>
internal sealed class AudioTestRig : IDisposable
{
    // A power of two, so clip ends and loop wraps land on exact frames.
    public const float Frame = 1f / 64f;

    private readonly string _root;
    private readonly HeadlessHost? _host;
    private readonly ManualClock? _clock;

    /// <summary>Through the headless host, as the game runs in tests.</summary>
    public AudioTestRig(bool mute = false)
    {
        _root = MakeFolders(out var packaged);
        Packaged = packaged;
        _host = HeadlessHost.Create(new HostOptions
        {
            PackagedDataPath = Packaged,
            PersistentDataPath = Path.Combine(_root, "User"),
            LogToFile = false,
            LogToConsole = false,
            Mute = mute,
        });
        Runtime = _host.Runtime;
        Audio = Runtime.GetSystem<AudioSystem>()!;
    }

    /// <summary>A bare runtime whose audio system plays into <paramref name="backend"/>.</summary>
    public AudioTestRig(RecordingAudioBackend backend)
    {
        _root = MakeFolders(out var packaged);
        Packaged = packaged;
        _clock = new ManualClock();
        Runtime = new EngineRuntime(_clock, new AssetStore(null, Packaged), new ScriptedInput()) { ThrowHookExceptions = true };
        Audio = AudioSystem.Register(Runtime, backend);
    }

    public EngineRuntime Runtime { get; }

    public AssetStore Assets => Runtime.Assets;

    public AudioSystem Audio { get; }

    public string Packaged { get; }

    public void Step(float dt = Frame)
    {
        if (_host is not null)
        {
            _host.Step(dt);
            return;
        }
        _clock!.Advance(dt);
        Runtime.Frame(dt);
    }

    /// <summary>Whole frames of <paramref name="dt"/> covering <paramref name="seconds"/>.</summary>
    public void RunFor(double seconds, float dt = Frame)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
            Step(dt);
    }

    /// <summary>Writes a tone of exactly <paramref name="frames"/> sample frames and loads it as a clip.</summary>
    public AudioClip Wav(string name, int frames, int rate = 8000, int channels = 1)
    {
        var key = $"Audio/{name}.wav";
        File.WriteAllBytes(Path.Combine(Packaged, key), TestWav.Sine(frames, rate, channels));
        var r = Assets.Load<AudioClip>(key);
        return r.Asset ?? throw new InvalidOperationException(r.Error);
    }

    /// <summary>A clip of <paramref name="seconds"/> at 8 kHz.</summary>
    public AudioClip Clip(string name, double seconds) => Wav(name, (int)Math.Round(seconds * 8000));

    public void WriteFile(string key, byte[] bytes)
    {
        var path = Path.Combine(Packaged, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A new active object with a source that does not start by itself.</summary>
    public AudioSource Source(AudioClip? clip = null, bool loop = false, string name = "Speaker")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    public void Dispose()
    {
        if (_host is not null)
            _host.Dispose();
        else
            Runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private static string MakeFolders(out string packaged)
    {
        var root = Path.Combine(Path.GetTempPath(), "cr-audio-" + Guid.NewGuid().ToString("N"));
        packaged = Path.Combine(root, "Data");
        Directory.CreateDirectory(Path.Combine(packaged, "Audio"));
        return root;
    }
}
