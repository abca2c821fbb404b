namespace CheckpointRush.Engine.UI;

/// <summary>The object stopped being the selection (a press elsewhere).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
