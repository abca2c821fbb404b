using CheckpointRush.Game.Sdk.Device;

namespace CheckpointRush.Game.UI;

/// <summary>Device toasts ("showToast", share confirmations) shown as the game's own floating toast.</summary>
public sealed class UiToastSink : IToastSink
{
    public void Show(string message) =>
        UIMgr.ShowMessages(new Message { MessageText = message, MessageShowPosition = UIMgr.TipPosition });
}
