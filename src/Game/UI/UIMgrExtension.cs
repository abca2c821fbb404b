namespace CheckpointRush.Game.UI;

public static class UIMgrExtension
{
    /// <summary>Parks the panel under the manager's hidden container.</summary>
    public static void CloseUI(this UIPanelBase panel)
    {
        var mgr = UIMgr.Instance;
        mgr.CloseUI(panel, mgr.m_UIHide);
    }
}
