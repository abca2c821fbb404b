using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Tests.UI.Support;

/// <summary>
/// A panel for tests: writes every hook the manager and the base run into one journal, and
/// wires its button with the standard click (sound, press animation, then the action).
/// </summary>
public sealed class ProbePanel : UIPanelBase
{
    /// <summary>Every hook of every probe, in order, as "Name:Hook".</summary>
    public static readonly List<string> Journal = new();

    /// <summary>Probes made from templates, across all names.</summary>
    public static int Created;

    public string m_PanelName = "Probe";
    public Button? btn;

    public int Actions;
    public object? Shown;

    public override string UIPanelName => m_PanelName;

    public bool Showing => m_Showing;

    private void Note(string hook) => Journal.Add(m_PanelName + ":" + hook);

    protected override void OnAwake()
    {
        Created++;
        Note("OnAwake");
    }

    protected override void OnStart() => Note("OnStart");

    protected override void OnBeforOnDestroy() => Note("OnBeforOnDestroy");

    protected override void RegisterBtnClick()
    {
        Note("RegisterBtnClick");
        if (btn is null)
            return;
        RegBtnClick(btn, t =>
        {
            PlayButtonAudio();
            ClickScaleAni(t, () => Actions++);
        });
    }

    public override void RegisterEvent() => Note("RegisterEvent");

    public override void RemoveEvent() => Note("RemoveEvent");

    public override void Show(object? obj = null)
    {
        Shown = obj;
        Note("Show");
    }

    public override void OnHide() => Note("OnHide");

    public override void OnPhoneClickBack() => Note("Back");

    public override void ViewOut() => Note("ViewOut");

    public override void ViewGoBack(string panelName)
    {
        base.ViewGoBack(panelName);
        Note("ViewGoBack " + panelName);
    }

    /// <summary>The button's click, as a tap on it would raise it.</summary>
    public void Click() => btn!.OnClick.Invoke();
}
