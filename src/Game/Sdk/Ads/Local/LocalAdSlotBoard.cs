/*
 * Turns the service's options and its ad objects into text lines for a presenter to draw.
 * LocalAdScreen creates the board, calls Refresh on a timer and passes it to the presenter again
 * only when Refresh reports a change. Close goes back through the screen, then tells whoever
 * opened the inspector.
 */
namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>The test inspector's page: one line per ad object with its unit and state, refreshed a few times a second.</summary>
public sealed class LocalAdSlotBoard
{
    private readonly List<string> _lines = new();
    private readonly Action _closed;
    private readonly LocalAdScreen _screen;

    internal LocalAdSlotBoard(LocalAdScreen screen, Action closed)
    {
        _screen = screen;
        _closed = closed;
    }

    public IReadOnlyList<string> Lines => _lines;

    public bool IsClosed { get; private set; }

    /// <summary>What the inspector's close button does.</summary>
    public void Close()
    {
        if (IsClosed)
            return;
        // Set before the calls out, so a repeated Close returns early and the callback runs once.
        IsClosed = true;
        _screen.CloseInspector(this);
        _closed();
    }

    /// <summary>Rebuilds the lines; true when they changed.</summary>
    internal bool Refresh(LocalAdService service)
    {
        var options = service.Options;
        var lines = new List<string>
        {
            "Local ad inspector",
            $"Service: {(service.IsInitialized ? "ready" : "starting")}; fill {options.FillRate:P0}; loads take {options.LoadDelay.Min:0.##}-{options.LoadDelay.Max:0.##} s{(options.ManualLoads ? " (manual)" : "")}",
            $"Test devices: {(service.RequestConfiguration.TestDeviceIds.Count == 0 ? "none" : string.Join(", ", service.RequestConfiguration.TestDeviceIds))}",
        };
        // Ads returns a copy, so objects created or destroyed meanwhile cannot disturb this loop.
        foreach (var ad in service.Ads)
            lines.Add(Describe(ad));
        // On the first call the stored list is empty and the three header lines already differ, so
        // the result is true.
        if (lines.SequenceEqual(_lines))
            return false;
        _lines.Clear();
        _lines.AddRange(lines);
        return true;
    }

    private static string Describe(LocalAd ad)
    {
        string state = ad.State.ToString();
        if (ad is LocalBannerView banner && ad.IsLoaded)
            state += banner.IsVisible ? ", visible" : ", hidden";
        if (ad.State == LocalAdState.Failed && ad.LastError is { } error)
            state += " (" + error + ")";
        return $"{ad.Format} {ad.AdUnitId}: {state}";
    }
}
