namespace CheckpointRush.Engine.Tests.UI;

/// <summary>A test that opens a window: skipped where there is no display (run it under Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display; run under xvfb-run";
    }
}
