namespace CheckpointRush.Engine.UI;

/// <summary>The object became the UI system's selection (a press on it).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
