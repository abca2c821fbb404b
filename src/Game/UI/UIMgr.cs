using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.UI;

/// <summary>
/// Owns every full-screen panel: finds it by name in the hide pool or makes it from
/// "UIPanel/&lt;name&gt;.prefab", places it in a layer container of the one UI canvas, keeps the
/// stack of shown panels and the current one, parks closed panels for reuse, destroys them all
/// before a scene change, and holds the back-key handler. Sits on the root of the UI canvas.
/// </summary>
public sealed partial class UIMgr : SingletonMono<UIMgr>
{
    public const string UIHideName = "UIHide";
    public const string UI0Name = "UI0";
    public const string UI1Name = "UI1";
    public const string UI2Name = "UI2";
    public const string UI3Name = "UI3";
    public const string TipName = "Tip";

    /// <summary>Cycles every 2 seconds of game time; kept for a timed sweep, which is not scheduled.</summary>
    public float m_Timer;

    /// <summary>The camera of the UI canvas; none for a canvas drawn straight over the screen.</summary>
    public Camera? m_UICamera;

    public Canvas? m_MainCanvas;

    /// <summary>Seconds a parked panel may stay unshown before <see cref="CheckHidePanel"/> drops it.</summary>
    public float m_UnLoadTime = 30f;

    public Transform m_UIHide = null!;
    public Transform m_UI0 = null!;
    public Transform m_UI1 = null!;
    public Transform m_UI2 = null!;
    public Transform m_UI3 = null!;
    public Transform m_Tip = null!;

    private UIPanelBase? m_CurrentUI;
    private Template? m_TipPrefab;
    private AnimationCurve m_OnButtonClickScaleCurve = new();
    private Action? m_PhoneClickBack;
    private string removeKEY = "";
    private (int, int) m_ScaledFor;

    /// <summary>The hide pool: panel name → parked instances, parked longest ago first.</summary>
    internal readonly Dictionary<string, List<UIPanelBase>> m_HideUIPanel = new(StringComparer.Ordinal);

    /// <summary>Panel requests waiting to be shown one after another.</summary>
    internal readonly Queue<UIMgrPanelEvent> ShowViewName = new();

    /// <summary>Shown panels, the most recent on top.</summary>
    internal readonly Stack<UIPanelBase> m_UIStack = new();

    /// <summary>The object of every panel shown since the last <see cref="CloseAllUIPanel"/>, in show order.</summary>
    internal readonly List<GameObject> m_List = new();

    /// <summary>True when the canvas matches the screen height: the screen is wider than the reference.</summary>
    public static bool Width;

    /// <summary>Gates the back key.</summary>
    public static bool CanCallPhoneBack = true;

    public override bool DontDestory => true;

    public Transform UI0 => m_UI0;

    public Transform UIHide => m_UIHide;

    public int ShowViewCount => ShowViewName.Count;

    /// <summary>The last panel shown and not yet closed; none once it has been destroyed.</summary>
    public UIPanelBase? CurrentUI => IsAlive(m_CurrentUI) ? m_CurrentUI : null;

    /// <summary>Shapes every button's press: down to 80 % at mid-time and back.</summary>
    public AnimationCurve OnButtonClickScaleCurve => m_OnButtonClickScaleCurve;

    /// <summary>The back-key handler in force.</summary>
    public Action? PhoneClickBack => m_PhoneClickBack;

    protected override void OnAwake()
    {
        StaticResets.Register(static () =>
        {
            Width = false;
            CanCallPhoneBack = true;
        });

        m_MainCanvas = GetComponent<Canvas>();
        if (m_MainCanvas is null)
            Log.Error("UIMgr: the UI root has no canvas; panels will not lay out");
        m_UIHide = Container(UIHideName);
        m_UI0 = Container(UI0Name);
        m_UI1 = Container(UI1Name);
        m_UI2 = Container(UI2Name);
        m_UI3 = Container(UI3Name);
        m_Tip = Container(TipName);

        if (m_MainCanvas is not null)
            ApplyCanvasScale();

        m_OnButtonClickScaleCurve = new AnimationCurve(
            new Keyframe(0f, 0f, 0f, 0f),
            new Keyframe(0.5f, 0.2f, 0f, 0f),
            new Keyframe(1f, 0f, 0f, 0f));

        UIDispatcher.Instance.AddEventListener(UIDispatcher.Const_AddUIPanelEvent, AddUIPanelEvent);
        UIDispatcher.Instance.AddEventListener(UIDispatcher.Const_ShowMessageEvent, ShowMessage);
    }

    protected override void BeforOnDestroy()
    {
        m_UIStack.Clear();
        UIDispatcher.Instance.RemoveEventListener(UIDispatcher.Const_AddUIPanelEvent, AddUIPanelEvent);
        UIDispatcher.Instance.RemoveEventListener(UIDispatcher.Const_ShowMessageEvent, ShowMessage);
    }

    protected override void Update()
    {
        m_Timer += Time.DeltaTime;
        if (m_Timer > 2f)
            m_Timer = 0f;

        if (Input.BackKeyDown && CanCallPhoneBack && m_PhoneClickBack is not null)
            m_PhoneClickBack();

        // The desktop window can be resized at any time; a phone's screen could not.
        if (m_MainCanvas is not null && (Screen.Width, Screen.Height) != m_ScaledFor)
            ApplyCanvasScale();
    }

    /// <summary>Makes <paramref name="action"/> the back-key handler (panels use their own RegisterPhoneClickBack).</summary>
    public void RegisterPhoneClickBack(Action action) => m_PhoneClickBack = action;

    /// <summary>
    /// Matches the canvas to the screen's width, or to its height when the screen is wider than
    /// the reference aspect (1080/1920 upright, 1920/1080 on its side).
    /// </summary>
    public static void SetUICanvasScale(Canvas canvas, bool landscape)
    {
        var scaler = canvas.GetComponent<CanvasScaler>();
        float reference = landscape ? 1920f / 1080f : 1080f / 1920f;
        float aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : reference;
        Width = aspect > reference;
        if (scaler is not null)
            scaler.MatchWidthOrHeight = Width ? 1f : 0f;
    }

    /// <summary>The layer container for a panel: "UI0" to "UI3" by <paramref name="point"/>, else <paramref name="deftParent"/> or "UI0".</summary>
    public static Transform? GetUIContainerPoint(int canvasType, int point, Transform? deftParent)
    {
        if (canvasType != 0)
        {
            Log.Info("设置另一个画布");
            return null;
        }
        var self = Instance;
        return point switch
        {
            0 => self.m_UI0,
            1 => self.m_UI1,
            2 => self.m_UI2,
            3 => self.m_UI3,
            _ => deftParent ?? self.m_UI0,
        };
    }

    private void ApplyCanvasScale()
    {
        var scaler = GetComponent<CanvasScaler>();
        bool landscape = scaler is not null && scaler.ReferenceResolution.X > scaler.ReferenceResolution.Y;
        SetUICanvasScale(m_MainCanvas!, landscape);
        m_ScaledFor = (Screen.Width, Screen.Height);
    }

    private Transform Container(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.Name == name)
                return child;
        }
        // A scene without the container still gets one, so a missing child does not stop every panel.
        Log.Error($"UIMgr: no container \"{name}\" under '{Name}'; making one");
        var go = UIObject.Create(name, Transform);
        var rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        if (name == UIHideName)
            go.SetActive(false);
        return go.Transform;
    }
}
