namespace CheckpointRush.Game.UI;

/// <summary>A request to show a panel: its name and the argument for its <see cref="UIPanelBase.Show"/>.</summary>
public sealed record UIMgrPanelEvent
{
    public string m_ViewName = "";

    public object? m_Obj;
}
