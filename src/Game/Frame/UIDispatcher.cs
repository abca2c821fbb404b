/*
 * Inherits subscription and dispatch from DispatcherBase, keeping its own instance and handler
 * table per closed generic type.
 */
namespace CheckpointRush.Game.Frame;

/// <summary>Panel and screen events.</summary>
public sealed class UIDispatcher : DispatcherBase<UIDispatcher, object?, string>
{
    public const string Const_AddUIPanelEvent = "Const_AddUIPanelEvent";
    public const string Const_ShowMessageEvent = "Const_ShowMessageEvent";
}
