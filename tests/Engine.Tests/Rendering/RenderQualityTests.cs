/*
 * Checks how the bloom level is read from settings and text, and how RenderQuality turns it into
 * active effects for a renderer name and a run of frame times. RenderQuality and
 * Application.TargetFrameRate are static, so each test configures them first and Dispose puts them
 * back. Settings files go into a temporary folder made for each test instance.
 */
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Engine.Tests.Rendering;

/// <summary>The bloom level: how it is written down, and what automatic makes of a device and its frame rate.</summary>
public sealed class RenderQualityTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-quality-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Read when the instance is created, before a test can change the static rate, so that Dispose
    /// can restore it.
    /// </summary>
    private readonly int _rate = Application.TargetFrameRate;

    public RenderQualityTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        Application.TargetFrameRate = _rate;
        RenderQuality.Configure(BloomQuality.Auto, "");
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Null means no file is written at all. The value is read without regard to case or
    /// surrounding spaces, while an unknown word, a number, JSON cut short or an array at the top
    /// all fall back to Auto rather than throw.
    /// </summary>
    [Theory]
    [InlineData(null, BloomQuality.Auto)]
    [InlineData("{ \"bloom\": \"off\" }", BloomQuality.Off)]
    [InlineData("{ \"bloom\": \" ON \" }", BloomQuality.On)]
    [InlineData("{ \"other\": 1 }", BloomQuality.Auto)]
    [InlineData("{ \"bloom\": \"sometimes\" }", BloomQuality.Auto)]
    [InlineData("{ \"bloom\": 2 }", BloomQuality.Auto)]
    [InlineData("{ \"bloom\": ", BloomQuality.Auto)]
    [InlineData("[\"off\"]", BloomQuality.Auto)]
    public void The_settings_file_gives_the_bloom_level_and_a_bad_one_leaves_the_default(string? text, BloomQuality expected)
    {
        if (text is not null)
            File.WriteAllText(Path.Combine(_folder, DesktopSettings.FileName), text);
        Assert.Equal(expected, DesktopSettings.Load(_folder).Bloom);
    }

    /// <summary>
    /// The renderer's name counts only under Auto. On keeps bloom and full resolution even on
    /// llvmpipe, and Off drops bloom without limiting pixels on an ordinary GPU.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", BloomQuality.Auto, false, true)]
    [InlineData("Microsoft Basic Render Driver", BloomQuality.Auto, false, true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", BloomQuality.Auto, true, false)]
    [InlineData("", BloomQuality.Auto, true, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", BloomQuality.On, true, false)]
    [InlineData("NVIDIA GeForce RTX 3060", BloomQuality.Off, false, false)]
    public void Automatic_quality_saves_pixels_on_a_software_renderer_only(string renderer, BloomQuality level, bool bloom, bool fewerPixels)
    {
        RenderQuality.Configure(level, renderer);
        Assert.Equal(bloom, RenderQuality.BloomActive);
        Assert.Equal(fewerPixels, RenderQuality.MaxScenePixels > 0);
        // The same trade for text: mipmapped glyphs cost a software renderer up to a millisecond a frame.
        Assert.Equal(!fewerPixels, RenderQuality.MipmappedText);
    }

    /// <summary>
    /// At a target of 60, 40 frames a second is too slow and 58 is near enough. A target of 0 still
    /// has a floor, as 50 turns bloom off there. A level of On is never lowered, even at 20.
    /// </summary>
    [Theory]
    [InlineData(BloomQuality.Auto, 60, 1f / 40f, false)]
    [InlineData(BloomQuality.Auto, 60, 1f / 58f, true)]
    [InlineData(BloomQuality.Auto, 0, 1f / 50f, false)]
    [InlineData(BloomQuality.On, 60, 1f / 20f, true)]
    public void Automatic_bloom_goes_off_when_the_frame_rate_stays_under_the_target(BloomQuality level, int target, float frame, bool stays)
    {
        Application.TargetFrameRate = target;
        RenderQuality.Configure(level, "Some GPU");
        double now = 0;
        // 600 frames give the check time to decide: 15 seconds at 40 a second, about 10 at 58.
        for (int i = 0; i < 600; i++)
        {
            now += frame;
            // Loading hitches in the first seconds do not count.
            RenderQuality.OnFrame(now, now < 1.5 ? 0.5f : frame);
        }
        Assert.Equal(stays, RenderQuality.BloomActive);
    }

    /// <summary>
    /// Enum.TryParse would accept "2" as a number, so a plain call to it would not pass here. Case
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData("auto", true, BloomQuality.Auto)]
    [InlineData("Off", true, BloomQuality.Off)]
    [InlineData("2", false, BloomQuality.Auto)]
    [InlineData("", false, BloomQuality.Auto)]
    public void Levels_are_read_by_name_only(string text, bool ok, BloomQuality expected)
    {
        Assert.Equal(ok, RenderQuality.TryParse(text, out var level));
        if (ok)
            Assert.Equal(expected, level);
    }
}
