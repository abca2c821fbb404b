namespace CheckpointRush.Game.UI;

/// <summary>A tip posted by a panel: the id of a text in the Language table.</summary>
public record struct TipsArg
{
    public int TipID;
}
