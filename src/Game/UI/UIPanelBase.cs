using System.Collections;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.UI;

/// <summary>
/// The base of every panel. Life of a panel, in order: created (<see cref="OnAwake"/>), becomes
/// active (back key, "UIPanelShow", clicks ignored for <see cref="UIPanelShowTime"/>), events
/// registered and <see cref="Show"/> called by the opener, first frame (<see cref="OnStart"/>,
/// <see cref="RegisterBtnClick"/>), closed and parked (<see cref="RemoveEvent"/>,
/// <see cref="OnHide"/>), destroyed (<see cref="RemoveEvent"/>, <see cref="OnBeforOnDestroy"/>).
/// The template's "SHOW_ANI" and "HIDE_ANI" children hold the show and hide tweens; the hide
/// tween's OnFinished calls <see cref="Close"/>.
/// </summary>
public abstract partial class UIPanelBase : Behaviour
{
    public const string CommonClickSoundName = "uibuttonclick.wav";
    public const string UIPanelShow = "UIPanelShow";
    public const string UIPanelClose = "UIPanelClose";
    public const string ShowAniName = "SHOW_ANI";
    public const string HideAniName = "HIDE_ANI";

    /// <summary>A press animation of one of the panel's buttons is running.</summary>
    protected bool m_ClickAni;

    /// <summary>The panel is inside <see cref="Close"/>.</summary>
    protected bool m_Closing;

    /// <summary>The panel is inside its show delay: clicks are ignored.</summary>
    protected bool m_Showing;

    private float m_UIPanelShowTime = 0.35f;

    /// <summary>Engine time (scaled) at which the panel last became active.</summary>
    public float m_OpenTime;

    public TweenComponent? SHOW_ANI;
    public TweenComponent? HIDE_ANI;

    /// <summary>The panel that was current when this one was shown (non-owning).</summary>
    public UIPanelBase? LastUI;

    /// <summary>Run by <see cref="Close"/>; it stays until the next <see cref="SetOnCloseAction"/>.</summary>
    public Action? OnCloseAction;

    public delegate void ButtonClick(Transform button);

    public delegate void BUttonClickInt(Transform button, int i);

    /// <summary>Seconds after becoming active during which clicks are ignored.</summary>
    public virtual float UIPanelShowTime => m_UIPanelShowTime;

    /// <summary>The panel name: its template is "UIPanel/" + name + ".prefab"; also the hide-pool key.</summary>
    public abstract string UIPanelName { get; }

    protected abstract void OnAwake();

    protected abstract void OnStart();

    protected abstract void OnBeforOnDestroy();

    /// <summary>Wires the panel's buttons; runs once, after <see cref="OnStart"/>.</summary>
    protected abstract void RegisterBtnClick();

    /// <summary>Subscribes the panel's handlers; the manager runs it each time the panel is shown.</summary>
    public abstract void RegisterEvent();

    /// <summary>Removes them; runs when the panel is parked and when it is destroyed.</summary>
    public abstract void RemoveEvent();

    /// <summary>Takes the opener's argument; the opener calls it right after showing the panel.</summary>
    public abstract void Show(object? obj = null);

    /// <summary>Runs when the panel is parked.</summary>
    public abstract void OnHide();

    /// <summary>The back-key handler.</summary>
    public abstract void OnPhoneClickBack();

    /// <summary>Another panel has been shown over this one.</summary>
    public virtual void ViewOut()
    {
    }

    /// <summary>The panel named <paramref name="panelName"/>, shown over this one, has closed.</summary>
    public virtual void ViewGoBack(string panelName) => RegisterPhoneClickBack();

    /// <summary>
    /// Makes this panel the back-key target: its <see cref="OnPhoneClickBack"/>, then its
    /// <see cref="BackButton"/> pressed as a tap would.
    /// </summary>
    public virtual void RegisterPhoneClickBack() => UIMgr.Instance.RegisterPhoneClickBack(BackKeyHandler);

    /// <summary>The manager's current panel is this one.</summary>
    public bool IsCurrentPanel => UIMgr.Instance.CurrentUI is { } current && current == this;

    public UIPanelBase? CurrentPanel => UIMgr.Instance.CurrentUI;

    /// <summary>Inside the show delay (clicks ignored).</summary>
    public bool IsShowing => m_Showing;

    public bool IsClosing => m_Closing;

    public bool IsClickAnimating => m_ClickAni;

    protected sealed override void Awake()
    {
        SHOW_ANI ??= FindAnimation(ShowAniName);
        HIDE_ANI ??= FindAnimation(HideAniName);
        RankCloseButtonLast();
        OnAwake();
    }

    protected sealed override void OnEnable()
    {
        m_OpenTime = (float)Time.Elapsed;
        RegisterPhoneClickBack();
        StartCoroutine(ShowRoutine());
    }

    protected sealed override void Start()
    {
        OnStart();
        RegisterBtnClick();
        m_ClickAni = false;
        m_Closing = false;
    }

    protected sealed override void OnDestroy()
    {
        RemoveEvent();
        OnBeforOnDestroy();
    }

    private IEnumerator ShowRoutine()
    {
        UIDispatch(UIPanelShow, UIPanelName);
        m_Showing = true;
        // A panel opened on a paused game must answer at once: scaled time would never pass.
        if (Time.TimeScale != 0f)
            yield return new WaitForSeconds(UIPanelShowTime);
        m_Showing = false;
    }

    /// <summary>Plays the show animation: its object on, the hide animation's off.</summary>
    public void ShowPanel()
    {
        if (SHOW_ANI is not null)
            SHOW_ANI.GameObject.SetActive(true);
        if (HIDE_ANI is not null)
            HIDE_ANI.GameObject.SetActive(false);
    }

    /// <summary>Plays the hide animation, which closes the panel when it ends; without one, closes at once.</summary>
    public void HidePanel()
    {
        if (SHOW_ANI is not null)
            SHOW_ANI.GameObject.SetActive(false);
        if (HIDE_ANI is not null)
            HIDE_ANI.GameObject.SetActive(true);
        else
            Close();
    }

    /// <summary>
    /// Leaves the stack, runs the close action, parks the panel, then raises "UIPanelClose".
    /// The close action runs first, so a panel it opens goes on the stack while this one is
    /// still in its layer.
    /// </summary>
    public void Close()
    {
        m_Closing = true;
        var mgr = UIMgr.Instance;
        mgr.RemoveView(UIPanelName);
        OnCloseAction?.Invoke();
        this.CloseUI();
        ResetAnimations();
        m_ClickAni = false;
        m_Closing = false;
        UIDispatch(UIPanelClose, UIPanelName);
    }

    /// <summary>Sets the close action; returns the panel so an opener can chain open, close action and show.</summary>
    public UIPanelBase SetOnCloseAction(Action? close)
    {
        OnCloseAction = close;
        return this;
    }

    /// <summary>Closes the manager's current panel, if any.</summary>
    public void CloseCurrentUIPanel() => UIMgr.Instance.CurrentUI?.Close();

    /// <summary>Opens a panel in layer <paramref name="parent"/>; the caller then calls its <see cref="Show"/>.</summary>
    public UIPanelBase? OpenUIPanel(string uiName, int parent = 0) => UIMgr.ShowUI(uiName, parent, 0);

    /// <summary>Shows the next queued panel request.</summary>
    public void ShowUIMgrEvenPanel() => UIMgr.Instance.ShowUIPanelEvent();

    /// <summary>Posts a floating tip with the text of <paramref name="languageID"/>.</summary>
    public void ShowTip(int languageID) =>
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_ShowMessageEvent, new TipsArg { TipID = languageID });

    public void AddUIEventListener(string eventName, UIDispatcher.OnActionHandler handler) =>
        UIDispatcher.Instance.AddEventListener(eventName, handler);

    public void RemoveUIListener(string eventName, UIDispatcher.OnActionHandler handler) =>
        UIDispatcher.Instance.RemoveEventListener(eventName, handler);

    public void UIDispatch(string eventName, object? obj) => UIDispatcher.Instance.Dispatch(eventName, obj);

    // A parked panel is shown again by activation alone, which must play the show animation,
    // not the hide animation left on by the last close.
    private void ResetAnimations()
    {
        if (HIDE_ANI is not null)
            HIDE_ANI.GameObject.SetActive(false);
        if (SHOW_ANI is not null)
            SHOW_ANI.GameObject.SetActive(true);
    }

    private TweenComponent? FindAnimation(string childName) =>
        Transform.Find(childName)?.GameObject.GetComponent<TweenComponent>();
}
