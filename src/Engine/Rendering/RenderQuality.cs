using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// The picture quality the device can afford. Bloom is the costly part: on a software renderer
/// its full-screen passes take most of a frame, so <see cref="BloomQuality.Auto"/> leaves it
/// off there, and turns it off for the rest of the run when, with it on, the frame rate stays
/// under the target for a few seconds; on a software renderer it also draws large 3D views
/// with fewer pixels and text without mipmaps.
/// </summary>
public static class RenderQuality
{
    /// <summary>Seconds of frames judged together, and seconds left alone after start (loading is slow anyway).</summary>
    private const double Window = 3.0, Settle = 2.0;

    /// <summary>Below this share of the target rate, the frame rate counts as under it.</summary>
    private const float Margin = 0.9f;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software", "swr", "basic render"];

    private static readonly float[] _frames = new float[512];
    private static readonly float[] _sorted = new float[512];
    private static int _count;
    private static double _windowStart = double.NaN;

    public static BloomQuality Bloom { get; private set; } = BloomQuality.Auto;

    /// <summary>Whether bloom is drawn now.</summary>
    public static bool BloomActive { get; private set; } = true;

    /// <summary>
    /// Most pixels a camera's view is drawn with; a larger view is drawn smaller and stretched.
    /// A software renderer pays per pixel, so there the 3D view keeps to about the default
    /// window's size (540×960) while the UI stays sharp; 0 means no limit.
    /// </summary>
    public static int MaxScenePixels { get; private set; }

    /// <summary>
    /// Whether the font atlas is drawn mipmapped (smooth small text when a GPU scales it down).
    /// A software renderer spends up to a millisecond a frame more on a mipmapped atlas; there, in
    /// automatic mode, text is sampled from the full-size atlas only.
    /// </summary>
    public static bool MipmappedText { get; private set; } = true;

    /// <summary>Why bloom is off, for the log and the statistics; empty while it is on.</summary>
    public static string BloomOffReason { get; private set; } = "";

    /// <summary>"on", "off" or "auto", in any case.</summary>
    public static bool TryParse(string? text, out BloomQuality quality)
    {
        quality = BloomQuality.Auto;
        // By name only: the enum parser would also take "2".
        var name = text?.Trim() ?? "";
        return name.Length > 0 && name.All(char.IsAsciiLetter) && Enum.TryParse(name, ignoreCase: true, out quality);
    }

    /// <summary>Settles the level for a device, once its name is known (empty when it could not be read).</summary>
    public static void Configure(BloomQuality bloom, string rendererName)
    {
        Bloom = bloom;
        _count = 0;
        _windowStart = double.NaN;
        BloomActive = bloom != BloomQuality.Off;
        BloomOffReason = bloom == BloomQuality.Off ? "switched off" : "";
        bool softwareAuto = bloom == BloomQuality.Auto && IsSoftware(rendererName);
        MaxScenePixels = softwareAuto ? 540 * 960 : 0;
        MipmappedText = !softwareAuto;
        if (softwareAuto)
            TurnOff("software renderer");
        Log.Info($"Bloom {bloom.ToString().ToLowerInvariant()}: {(BloomActive ? "on" : "off (" + BloomOffReason + ")")}; renderer {(rendererName.Length > 0 ? rendererName : "unknown")}" +
                 (MaxScenePixels > 0 ? $"; 3D view drawn with at most {MaxScenePixels} pixels" : "") +
                 (MipmappedText ? "" : "; text without mipmaps"));
    }

    public static bool IsSoftware(string rendererName)
    {
        foreach (var name in SoftwareRenderers)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>
    /// Called once a frame with the real seconds since start and the frame's length. In automatic
    /// mode, a median frame rate under the target over a window turns bloom off.
    /// </summary>
    public static void OnFrame(double now, float frameSeconds)
    {
        if (Bloom != BloomQuality.Auto || !BloomActive || now < Settle)
            return;
        if (double.IsNaN(_windowStart))
            _windowStart = now;
        if (_count < _frames.Length)
            _frames[_count++] = frameSeconds;
        if (now - _windowStart < Window)
            return;
        Array.Copy(_frames, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        float median = _sorted[_count / 2];
        int target = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        _count = 0;
        _windowStart = now;
        if (median > 0f && 1f / median < target * Margin)
            TurnOff($"{1f / median:0} fps under the target of {target}");
    }

    private static void TurnOff(string reason)
    {
        BloomActive = false;
        BloomOffReason = reason;
        if (Bloom == BloomQuality.Auto && !reason.StartsWith("software", StringComparison.Ordinal))
            Log.Info("Bloom off: " + reason);
    }
}
