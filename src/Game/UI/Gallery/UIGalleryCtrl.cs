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
    /// <summary>Where the standing toast sits, in the "Tip" container (the slot under the name field).</summary>
    public Vector3 m_ToastSlot = new(255f, -884f, 0f);

    protected override void Start()
    {
        UIMgr.ShowUI(UIGalleryPanel.UIName)?.Show();
        UIMgr.ShowMessages(new Message
        {
            MessageShowPosition = m_ToastSlot,
            MessageText = LanguageMgr.GetLanguageText(145),
            MessageEffects = MessageEffects.No,
            MessageColor = UIPalette.White,
        });
        StartCoroutine(FloatingTip());
    }

    // Early enough to be gone by the usual screenshot frame; a later one shows it in flight.
    private IEnumerator FloatingTip()
    {
        yield return new WaitForSeconds(0.2f);
        // The same post a panel's ShowTip makes: "no video right now".
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_ShowMessageEvent, new TipsArg { TipID = 146 });
    }
}
