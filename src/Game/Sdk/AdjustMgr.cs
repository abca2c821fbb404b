namespace CheckpointRush.Game.Sdk;

/// <summary>The attribution stub: it knows its event tokens and sends nothing.</summary>
public sealed class AdjustMgr
{
    public AdjustEventTokenConfig Config { get; } = new();

    /// <summary>No attribution service is connected: nothing is sent.</summary>
    public void SendAdjust(string key)
    {
    }
}
