namespace CheckpointRush.Game.UI.Login;

/// <summary>What a confirm dialog is opened with; the dialog itself uses only the close action.</summary>
public sealed record ConfirmPanelArg
{
    public int m_ShowType { get; init; }
    public int m_LanguageID { get; init; }
    public string? m_SpriteName { get; init; }
    public int m_Num { get; init; }
    public Action? m_CloseAction { get; init; }
}
