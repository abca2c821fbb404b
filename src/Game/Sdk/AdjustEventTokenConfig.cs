namespace CheckpointRush.Game.Sdk;

/// <summary>Attribution event tokens by event key.</summary>
public sealed class AdjustEventTokenConfig
{
    public readonly Dictionary<string, string> m_EventToken = new(StringComparer.Ordinal)
    {
        ["测试事件"] = "cr-test-event",
    };
}
