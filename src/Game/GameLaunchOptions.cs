using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game;

/// <summary>What the command line asked of the game (the host's window settings live elsewhere).</summary>
public sealed class GameLaunchOptions
{
    /// <summary>The options of this run; tests may replace them.</summary>
    public static GameLaunchOptions Current { get; set; } = new();

    static GameLaunchOptions() => StaticResets.Register(static () => Current = new GameLaunchOptions());

    /// <summary>"en", "zh-Hans" or "zh-Hant" to override the system language; null follows the system.</summary>
    public string? Language { get; set; }

    /// <summary>No sound at all, whatever the settings say.</summary>
    public bool Mute { get; set; }

    /// <summary>The GM panel, whatever appconfig.json says (developers).</summary>
    public bool ShowGM { get; set; }

    /// <summary>Bring the data folder up to the download server's at boot (the game does; tests and tools leave it off).</summary>
    public bool HotUpdate { get; set; }

    /// <summary>The first scene; the boot scene unless a tool or test asks for another.</summary>
    public string StartScene { get; set; } = GameBootstrap.BootScene;
}
