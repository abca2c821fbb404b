namespace CheckpointRush.Game.Data;

/// <summary>Level data sent up to the server; it carries nothing yet.</summary>
public sealed class UpSeverLevelModeData
{
}
