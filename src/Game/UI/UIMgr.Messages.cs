using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.UI;

public sealed partial class UIMgr
{
    public const string MessageItemPath = "Prefabs/UIItem/MessageItem.prefab";

    /// <summary>Where a tip posted by id floats from: a little above the middle of the screen.</summary>
    public static readonly Vector3 TipPosition = new(0f, 240f, 0f);

    /// <summary>Posts a toast; this is how a component shows one.</summary>
    public static void ShowMessages(Message message) =>
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_ShowMessageEvent, message);

    /// <summary>
    /// Builds one toast item in the "Tip" container. A <see cref="TipsArg"/> shows the text of
    /// its id as a floating toast in the tip style.
    /// </summary>
    public void ShowMessage(object? p)
    {
        var message = p switch
        {
            Message m => m,
            TipsArg tip => new Message
            {
                MessageShowPosition = TipPosition,
                MessageText = LanguageMgr.GetLanguageText(tip.TipID),
                MessageColor = UIPalette.White,
            },
            _ => null,
        };
        if (message is null)
            return;

        // Loaded on the spot the first time: the frame waits for it.
        if (m_TipPrefab is null)
        {
            var load = EngineRuntime.Current.Assets.Load<Template>(MessageItemPath);
            if (load.Asset is null)
            {
                Log.Error($"UIMgr: no toast item template {MessageItemPath}: {load.Error}");
                return;
            }
            m_TipPrefab = load.Asset;
        }

        var go = GameObject.Instantiate(m_TipPrefab, m_Tip);
        go.Transform.LocalScale = Vector3.One;
        go.SetActive(true);
        var item = go.GetComponent<MessageItem>();
        if (item?.message is not { } text)
        {
            Log.Error($"UIMgr: {MessageItemPath} needs a MessageItem with its message text");
            return;
        }
        if (go.RectTransform is { } rt)
            rt.AnchoredPosition = new Vector2(message.MessageShowPosition.X, message.MessageShowPosition.Y);
        text.Value = message.MessageText;
        text.Color = message.MessageColor;
        if (message.MessageEffects == MessageEffects.Fly)
        {
            // The float starts from where the text is drawn, so the new item is laid out first.
            UISystem.Current.ForceLayout();
            item.FlyTo(text);
        }
    }
}
