namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>
/// A full-screen advert on screen: its card, its countdown and its close button. Main thread
/// only; the presenter draws it and calls <see cref="Close"/> from the close button.
/// </summary>
public sealed class LocalAdShowing
{
    private readonly LocalAdScreen _screen;

    internal LocalAdShowing(LocalAdScreen screen, LocalFullScreenAd ad, HouseAd content, float countdownSeconds, bool isTest)
    {
        _screen = screen;
        Ad = ad;
        Content = content;
        CountdownSeconds = countdownSeconds;
        IsTest = isTest;
    }

    public LocalFullScreenAd Ad { get; }

    public AdFormat Format => Ad.Format;

    public HouseAd Content { get; }

    /// <summary>"Test Ad" is shown on the card when the unit is a test unit or the device a test device.</summary>
    public bool IsTest { get; }

    /// <summary>Rewarded: seconds until the reward; interstitial: seconds until the card can be closed.</summary>
    public float CountdownSeconds { get; }

    /// <summary>Real seconds on screen.</summary>
    public float Elapsed { get; private set; }

    public float SecondsLeft => Math.Max(0, CountdownSeconds - Elapsed);

    /// <summary>0 when shown, 1 when the countdown has run.</summary>
    public float Progress => CountdownSeconds <= 0 ? 1 : Math.Min(1, Elapsed / CountdownSeconds);

    public bool CountdownDone => Elapsed >= CountdownSeconds;

    public bool RewardEarned { get; private set; }

    /// <summary>A rewarded advert may be closed at any time (early, it pays nothing); an interstitial after its wait.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || CountdownDone;

    public bool IsClosed { get; private set; }

    /// <summary>What the close button does; false while the card cannot be closed yet.</summary>
    public bool Close()
    {
        if (IsClosed || !CanClose)
            return false;
        _screen.Dismiss(this);
        return true;
    }

    internal void Tick(float unscaledSeconds)
    {
        Elapsed += unscaledSeconds;
        if (Ad is LocalRewardedAd rewarded && !RewardEarned && CountdownDone)
        {
            RewardEarned = true;
            rewarded.OnRewardEarned();
        }
    }

    internal void MarkClosed() => IsClosed = true;
}
