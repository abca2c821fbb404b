using System.Text.Json;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// Device settings a player may edit by hand, read from "settings.json" in the writable data
/// folder before the window opens: <c>{ "bloom": "auto" }</c> (on, off or auto). A missing file
/// or key keeps the default; a broken file or value is named in the log and ignored.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    public BloomQuality Bloom { get; init; } = BloomQuality.Auto;

    public static DesktopSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
            return new DesktopSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file must hold one object");
            var bloom = BloomQuality.Auto;
            if (doc.RootElement.TryGetProperty("bloom", out var value))
            {
                if (value.ValueKind != JsonValueKind.String || !RenderQuality.TryParse(value.GetString(), out bloom))
                    Log.Warning($"{path}: \"bloom\" must be \"on\", \"off\" or \"auto\", not {value.GetRawText()}; using auto");
            }
            return new DesktopSettings { Bloom = bloom };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} is not readable settings ({e.Message}); using the defaults");
            return new DesktopSettings();
        }
    }
}
