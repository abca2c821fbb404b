using System.Globalization;

namespace CheckpointRush.Engine.Platform;

/// <summary>Facts about the running application and its folders.</summary>
public static class Application
{
    /// <summary>The application's name as folders spell it; the executable sets it through <see cref="Hosts.HostOptions"/>.</summary>
    public static string ProductName { get; internal set; } = Hosts.HostOptions.DefaultProductName;

    public static RuntimePlatform Platform { get; internal set; } = RuntimePlatform.Desktop;

    /// <summary>The packaged, read-only data folder (Data/ next to the executable).</summary>
    public static string PackagedDataPath { get; internal set; } = DefaultPackagedDataPath();

    /// <summary>The writable data folder; created when set.</summary>
    public static string PersistentDataPath { get; internal set; } = "";

    public static string Version { get; internal set; } = "1.0.0";

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsFocused { get; internal set; } = true;

    public static bool QuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    /// <summary>The system's display language (a culture name such as "en-GB" or "zh-Hant-TW").</summary>
    public static string SystemLanguage { get; internal set; } = CultureInfo.CurrentUICulture.Name;

    public static IPlatformServices Services { get; internal set; } = new RecordingPlatformServices();

    /// <summary>Asks the host to end after this frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    public static bool OpenUrl(string url) => Services.OpenUrl(url);

    /// <summary>Wall-clock milliseconds since the operating system started this process (start-up measurements).</summary>
    public static long MillisecondsSinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (long)(DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    internal static void Reset()
    {
        QuitRequested = false;
        ExitCode = 0;
        IsFocused = true;
        TargetFrameRate = 60;
    }

    internal static string DefaultPackagedDataPath() => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>The per-user writable folder of this platform for <paramref name="productName"/>, before any override.</summary>
    public static string DefaultPersistentDataPath(string productName)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var basePath = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(basePath, productName);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", productName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), productName);
    }

    internal static void Configure(string packaged, string persistent)
    {
        PackagedDataPath = Path.GetFullPath(packaged);
        PersistentDataPath = Path.GetFullPath(persistent);
        Directory.CreateDirectory(PersistentDataPath);
    }
}
