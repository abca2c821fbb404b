using System.Collections;
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.UI.Gallery;

/// <summary>Opens the gallery panel when its scene starts, with a standing toast in its slot and one floating tip.</summary>
public sealed class UIGalleryCtrl : Behaviour
{
    /// <summary>The slot under the name field where the standing toast sits, inside the panel.</summary>
    public const string ToastSlotPath = "Content/InputCard/ToastSlot";

    /// <summary>Where the standing toast sits in the "Tip" container when the panel has no slot.</summary>
    public Vector3 m_ToastSlot = new(255f, -884f, 0f);

    protected override void Start()
    {
        var panel = UIMgr.ShowUI(UIGalleryPanel.UIName);
        panel?.Show();
        StartCoroutine(StandingToast(panel));
        StartCoroutine(FloatingTip());
    }

    /// <summary>Seconds the panel's opening animation takes to bring the slot to its place.</summary>
    public float m_SettleTime = 0.35f;

    // The panel's anchors put the slot elsewhere on every screen shape, and its opening
    // animation scales it in: the toast goes where the slot is once the panel has settled.
    private IEnumerator StandingToast(UIPanelBase? panel)
    {
        yield return new WaitForSecondsRealtime(m_SettleTime);
        var position = m_ToastSlot;
        if (panel is not null && IsAlive(panel) && panel.Transform.Find(ToastSlotPath) is { } slot)
        {
            var local = UIMgr.Instance.m_Tip.InverseTransformPoint(slot.Position);
            position = new Vector3(local.X, local.Y, 0f);
        }
        UIMgr.ShowMessages(new Message
        {
            MessageShowPosition = position,
            MessageText = LanguageMgr.GetLanguageText(145),
            MessageEffects = MessageEffects.No,
            MessageColor = UIPalette.White,
        });
    }

    // Early enough to be gone by the usual screenshot frame; a later one shows it in flight.
    private IEnumerator FloatingTip()
    {
        yield return new WaitForSeconds(0.2f);
        // The same post a panel's ShowTip makes: "no video right now".
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_ShowMessageEvent, new TipsArg { TipID = 146 });
    }
}
