namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>How the local ad service behaves: fill rate, load times and the on-screen timings.</summary>
public sealed class LocalAdOptions
{
    private double _fillRate = AppConfig.DefaultFillRate;

    /// <summary>Share of loads that fill, 0..1. May be changed while loads run.</summary>
    public double FillRate
    {
        get => Volatile.Read(ref _fillRate);
        set => Volatile.Write(ref _fillRate, Math.Clamp(value, 0, 1));
    }

    /// <summary>Seconds a load takes, drawn evenly from the range.</summary>
    public LoadDelayRange LoadDelay { get; set; } = AppConfig.DefaultLoadDelay;

    /// <summary>Seconds the service takes to start.</summary>
    public double InitDelay { get; set; } = 0.3;

    /// <summary>Loads wait for <see cref="LocalAdService.CompleteLoad"/> instead of finishing by themselves.</summary>
    public bool ManualLoads { get; set; }

    /// <summary>Seed of the fill and delay draws; null draws differently on every run.</summary>
    public int? Seed { get; set; }

    /// <summary>Seconds a rewarded advert must play before it pays.</summary>
    public float RewardSeconds { get; set; } = 5f;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseAfter { get; set; } = 2f;

    /// <summary>The stand-in's keys of the app config; the rest keep their defaults.</summary>
    public static LocalAdOptions FromConfig(AppConfig? config) => config is null
        ? new LocalAdOptions()
        : new LocalAdOptions { FillRate = config.LocalAdFillRate, LoadDelay = config.LocalAdLoadDelay };

    /// <summary>No waiting anywhere: start-up and loads finish at once (on a worker thread).</summary>
    public static LocalAdOptions Immediate(double fillRate = 1) =>
        new() { FillRate = fillRate, LoadDelay = new LoadDelayRange(0, 0), InitDelay = 0 };
}
