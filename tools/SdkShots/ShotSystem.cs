using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;

namespace CheckpointRush.SdkShots;

/// <summary>Saves the window after everything else has drawn (the UI and the stats overlay).</summary>
internal sealed class ShotSystem : EngineSystem
{
    public override int Order => 20000;

    public string? Pending { get; set; }

    public List<string> Saved { get; } = new();

    public override void Draw()
    {
        if (Pending is null)
            return;
        DesktopHost.SaveScreenshot(Pending);
        Saved.Add(Pending);
        Pending = null;
    }
}
