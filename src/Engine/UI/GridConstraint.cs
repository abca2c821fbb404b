namespace CheckpointRush.Engine.UI;

/// <summary>What fixes the grid's column or row count.</summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
