using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Hosts;

/// <summary>Where a host finds its data and what it starts with.</summary>
public sealed class HostOptions
{
    public const string DefaultProductName = "EngineApp";

    /// <summary>The application's name as folders spell it (the per-user data folder is named after it).</summary>
    public string ProductName { get; set; } = DefaultProductName;

    /// <summary>The packaged, read-only data folder.</summary>
    public string PackagedDataPath { get; set; } = Application.DefaultPackagedDataPath();

    /// <summary>The writable data folder; the platform's per-user folder when not set.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>Write the log to a file in the writable folder.</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>Echo log lines to the console.</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>Scene loaded on the first frame; none when null.</summary>
    public string? StartScene { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The display language the system reports (a culture name).</summary>
    public string? SystemLanguage { get; set; }

    /// <summary>No sound at all: the audio system runs silent (sources still play, time and end).</summary>
    public bool Mute { get; set; }

    /// <summary>Runs after the runtime exists and before the first scene: register systems, loaders, services.</summary>
    public Action<Core.EngineRuntime>? Configure { get; set; }
}
