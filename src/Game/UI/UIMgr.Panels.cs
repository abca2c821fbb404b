using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;

namespace CheckpointRush.Game.UI;

public sealed partial class UIMgr
{
    public const string PanelFolder = "UIPanel/";
    public const string PanelExtension = ".prefab";

    /// <summary>The asset key of a panel's template.</summary>
    public static string PanelPath(string uiName) => PanelFolder + uiName + PanelExtension;

    /// <summary>
    /// Shows a panel by name in layer <paramref name="tparent"/> and makes it the current one. The
    /// caller calls <see cref="UIPanelBase.Show"/> on the result; none when there is no such panel.
    /// </summary>
    public static UIPanelBase? ShowUI(string uiName, int tparent = 0, int canvasType = 0) =>
        Instance.ShowUIImpl(uiName, tparent, canvasType);

    private UIPanelBase? ShowUIImpl(string uiName, int tparent, int canvasType)
    {
        var parent = GetUIContainerPoint(canvasType, tparent, null);
        var panel = GetUIPanelBaseInHideDicByName(uiName, parent);
        if (panel is null)
            return null;

        var t = panel.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        // Becoming active makes it the back-key target and raises "UIPanelShow".
        panel.GameObject.SetActive(true);

        panel.RegisterEvent();
        if (m_UIStack.Count > 0 && m_UIStack.Peek() is { } top && IsAlive(top))
            top.ViewOut();
        m_UIStack.Push(panel);
        m_List.Add(panel.GameObject);
        panel.LastUI = m_CurrentUI;
        m_CurrentUI = panel;
        return panel;
    }

    /// <summary>Closes the current panel if it is the one named.</summary>
    public static void CloseUI(string uiName)
    {
        var current = Instance.CurrentUI;
        if (current is null)
        {
            Log.Info("CurrentUI   null");
            return;
        }
        if (current.UIPanelName == uiName)
            current.HidePanel();
    }

    /// <summary>Parks a panel under <paramref name="hideParent"/> in the hide pool of its name.</summary>
    public void CloseUI(UIPanelBase uiPanel, Transform hideParent)
    {
        uiPanel.Transform.SetParent(hideParent, worldPositionStays: false);
        uiPanel.RemoveEvent();
        uiPanel.OnHide();
        AddToPool(uiPanel.UIPanelName, uiPanel);
    }

    private void AddToPool(string uiPanelName, UIPanelBase panel)
    {
        if (!m_HideUIPanel.TryGetValue(uiPanelName, out var list))
            m_HideUIPanel[uiPanelName] = list = new List<UIPanelBase>();
        list.Add(panel);
    }

    /// <summary>
    /// Pops the panel stack for a closing panel; the panel below becomes current again, takes
    /// the back key and hears which panel closed over it.
    /// </summary>
    public void RemoveView(string panelName)
    {
        if (m_UIStack.Count == 0)
            return;
        m_CurrentUI = m_UIStack.Peek().LastUI;
        m_UIStack.Pop();
        if (m_UIStack.Count > 0 && m_UIStack.Peek() is { } top && IsAlive(top))
        {
            top.RegisterPhoneClickBack();
            top.ViewGoBack(panelName);
        }
    }

    /// <summary>
    /// Destroys every panel, shown or parked, without closing them; called right before
    /// another scene loads.
    /// </summary>
    public static void CloseAllUIPanel() => Instance.CloseAllUIPanelImpl();

    private void CloseAllUIPanelImpl()
    {
        while (m_UIStack.Count > 0)
        {
            var top = m_UIStack.Peek();
            if (IsAlive(top))
                GameObject.Destroy(top.GameObject);
            m_UIStack.Pop();
        }
        m_HideUIPanel.Clear();
        m_UIStack.Clear();
        foreach (var go in m_List)
        {
            if (IsAlive(go))
                GameObject.Destroy(go);
        }
        m_List.Clear();
        // Destruction waits for the end of the frame; nothing of this frame should take the doomed panel for current.
        m_CurrentUI = null;
    }

    /// <summary>
    /// Builds a panel ahead of its first show and parks it asleep in the hide pool, so the
    /// frame that shows it (a race's end, say) does not also build it. It wakes when shown.
    /// </summary>
    public void Prepare(string uiPanelName)
    {
        if (m_HideUIPanel.TryGetValue(uiPanelName, out var parked) && parked.Exists(IsAlive))
            return;
        var panel = GetUIPanelBaseInHideDicByName(uiPanelName, m_UIHide);
        if (panel is null)
            return;
        AddToPool(uiPanelName, panel);
        // Destroyed with the scene's panels like a shown one.
        m_List.Add(panel.GameObject);
    }

    /// <summary>A parked panel of that name (the one parked longest ago), or a new one from its template under <paramref name="uiParent"/>.</summary>
    public UIPanelBase? GetUIPanelBaseInHideDicByName(string uiPanelName, Transform? uiParent)
    {
        if (m_HideUIPanel.TryGetValue(uiPanelName, out var list))
        {
            UIPanelBase? parked = null;
            // Something outside the manager may have destroyed a parked panel; those are skipped.
            while (list.Count > 0 && parked is null)
            {
                var first = list[0];
                list.RemoveAt(0);
                if (IsAlive(first))
                    parked = first;
            }
            if (list.Count == 0)
                m_HideUIPanel.Remove(uiPanelName);
            if (parked is not null)
                return parked;
        }

        var template = AssetMgr.LoadObject<Template>(PanelPath(uiPanelName), true);
        if (template is null)
        {
            Log.Info(" no ui:" + uiPanelName);
            return null;
        }
        var go = GameObject.Instantiate(template, uiParent);
        go.Name = uiPanelName;
        var panel = go.GetComponent<UIPanelBase>();
        if (panel is null)
        {
            Log.Error($"UIMgr: the template of \"{uiPanelName}\" has no panel component on its root");
            GameObject.Destroy(go);
        }
        return panel;
    }

    /// <summary>
    /// Drops parked panels not shown for <see cref="m_UnLoadTime"/> seconds, and a name's
    /// template once none of its panels is left. Nothing runs it on a timer.
    /// </summary>
    public void CheckHidePanel()
    {
        lock (m_HideUIPanel)
        {
            float now = (float)Time.Elapsed;
            var names = m_HideUIPanel.Keys.ToArray();
            foreach (var name in names)
            {
                removeKEY = name;
                var list = m_HideUIPanel[name];
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    var panel = list[i];
                    if (!IsAlive(panel) || now - panel.m_OpenTime > m_UnLoadTime)
                    {
                        if (IsAlive(panel))
                            GameObject.Destroy(panel.GameObject);
                        list.RemoveAt(i);
                    }
                }
                if (list.Count == 0)
                {
                    AssetMgr.UnLoadAsset(PanelPath(removeKEY));
                    m_HideUIPanel.Remove(removeKEY);
                }
            }
        }
    }
}
