using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Game.UI;

public sealed partial class UIMgr
{
    /// <summary>Queues a panel request; anything but a <see cref="UIMgrPanelEvent"/> is ignored.</summary>
    public void AddUIPanelEvent(object? p)
    {
        if (p is UIMgrPanelEvent request)
            ShowViewName.Enqueue(request);
    }

    /// <summary>Shows the first queued request; closing that panel shows the next one.</summary>
    public void ShowUIPanelEvent()
    {
        if (ShowViewName.Count == 0)
            return;
        var request = ShowViewName.Peek();
        var panel = ShowUI(request.m_ViewName, 0, 0);
        if (panel is not null)
        {
            panel.Show(request.m_Obj);
            panel.OnCloseAction = ShowUIPanelEvent;
        }
        else
        {
            // A request for a panel that does not exist would block the queue for ever.
            Log.Warning($"UIMgr: queued panel \"{request.m_ViewName}\" could not be shown; skipped");
        }
        ShowViewName.Dequeue();
    }

    /// <summary>Whether a request for that panel is waiting.</summary>
    public bool IsShowViewName(string viewName)
    {
        foreach (var request in ShowViewName)
        {
            if (request.m_ViewName == viewName)
                return true;
        }
        return false;
    }
}
