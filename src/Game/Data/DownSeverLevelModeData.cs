namespace CheckpointRush.Game.Data;

/// <summary>One module entry as the server sends it; the client never interprets the text.</summary>
public sealed class DownSeverLevelModeData
{
    public int type { get; set; }

    public string moduleData { get; set; } = "";
}
