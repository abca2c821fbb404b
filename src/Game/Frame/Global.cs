using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.DevTools;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;
using Com.Proto;

namespace CheckpointRush.Game.Frame;

/// <summary>
/// The one object that lives for the whole run: it ticks the app clock once a second, looks
/// for a new calendar day every sixth tick, refreshes the time when the app regains focus,
/// carries the on-screen log viewer, opens the GM panel when the configuration asks for it
/// and shows a loaded banner once the first level has been passed.
/// </summary>
public partial class Global : Behaviour
{
    public const string ObjectName = "Global";
    public const int TargetFrameRate = 65;

    /// <summary>Ticks between two day checks.</summary>
    public const int DayCheckTicks = 6;

    private static readonly string Message2002 = SocketDispatcher.KeyOf((int)CMD.LoginSuccess);
    private static readonly string Message1004 = SocketDispatcher.KeyOf((int)CMD.ServerTime);

    private static Global? s_Instance;

    /// <summary>Seconds gathered toward the next clock tick.</summary>
    public float m_CTimer;

    /// <summary>Ticks since the last day check.</summary>
    public int time;

    /// <summary>The on-screen log viewer's object, a child of this one; null once removed.</summary>
    public GameObject? m_LogViewer;

    private bool m_Listening;
    private bool m_FrameRateSet;

    /// <summary>The living instance, or null.</summary>
    public static Global? Instance => IsAlive(s_Instance) ? s_Instance : null;

    /// <summary>The app service object for a run that skips the boot scene (tools, races from the command line).</summary>
    public static Global Ensure() => Instance ?? new GameObject(ObjectName).AddComponent<Global>();

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            // A later scene brought its own: the first one stays.
            GameObject.Destroy(GameObject);
            return;
        }
        s_Instance = this;
        StaticResets.Register(static () => s_Instance = null);
        GameObject.DontDestroyOnLoad(GameObject);
        m_LogViewer = Transform.Find(SDKMgr.LogViewerName)?.GameObject;
        // A desktop has no screen dimming to switch off.
        SocketDispatcher.Instance.AddEventListener(Message2002, OnLogin2002);
        SocketDispatcher.Instance.AddEventListener(Message1004, OnServerTime1004);
        SDKEventDispatcher.Instance.AddEventListener(SDKEventDispatcher.GMEnable, GMEnable);
        SDKEventDispatcher.Instance.AddEventListener(SDKEventDispatcher.LOG_Enable, LOG_Enable);
        SDKEventDispatcher.Instance.AddEventListener(SDKEventDispatcher.BannerLoaded, BannerLoaded);
        m_Listening = true;
    }

    protected override void OnEnable()
    {
        if (m_FrameRateSet || !m_Listening)
            return;
        m_FrameRateSet = true;
        Application.TargetFrameRate = TargetFrameRate;
    }

    protected override void OnDestroy()
    {
        if (!m_Listening)
            return;
        m_Listening = false;
        SocketDispatcher.Instance.RemoveEventListener(Message2002, OnLogin2002);
        SocketDispatcher.Instance.RemoveEventListener(Message1004, OnServerTime1004);
        SDKEventDispatcher.Instance.RemoveEventListener(SDKEventDispatcher.GMEnable, GMEnable);
        SDKEventDispatcher.Instance.RemoveEventListener(SDKEventDispatcher.LOG_Enable, LOG_Enable);
        SDKEventDispatcher.Instance.RemoveEventListener(SDKEventDispatcher.BannerLoaded, BannerLoaded);
    }

    protected override void Update()
    {
        if (!s_Start)
            return;
        m_CTimer += Time.UnscaledDeltaTime;
        // A long frame (a stall, a breakpoint) may owe several seconds.
        while (m_CTimer > 1f)
        {
            m_CTimer -= 1f;
            s_CurrentTimesamp++;
            CheckUpdateDay();
        }
    }

    /// <summary>Every sixth tick: a new local calendar day starts the new day's daily state.</summary>
    public void CheckUpdateDay()
    {
        time++;
        if (time < DayCheckTicks)
            return;
        time = 0;
        var day = DayOf(s_CurrentTimesamp);
        if (day == s_CurTimestampDay)
            return;
        s_CurTimestampDay = day;
        Log.Info("不是同一天");
        PlayerModel.Instance.UpdateDay();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || !s_Start)
            return;
        if (!s_Offline)
            GameWebSocketBehav.GetServerTime();
        else
            s_CurrentTimesamp = DeviceUnixSeconds();
    }

    private void OnLogin2002(byte[]? body)
    {
        if (!ProtobufHelper.TryFromBytes<Msg_2002_>(body, out var answer))
        {
            Log.Warning("login answer does not parse; the clock keeps its time");
            return;
        }
        // An absent time reads as its default, -1: the clock then stands at the epoch.
        SetServerTime(answer.LoginData?.Player?.ServerTime ?? -1);
        s_Start = true;
        Log.Info("登录收到服务器时间  " + s_CurrentTimesamp);
    }

    private void OnServerTime1004(byte[]? body)
    {
        if (!ProtobufHelper.TryFromBytes<Msg_1004_>(body, out var answer))
        {
            Log.Warning("server time answer does not parse; the clock keeps its time");
            return;
        }
        SetServerTime(answer.Time);
        Log.Info("收到服务器时间  " + s_CurrentTimesamp);
    }

    private void GMEnable(object? payload)
    {
        SDKEventDispatcher.Instance.RemoveEventListener(SDKEventDispatcher.GMEnable, GMEnable);
        var go = new GameObject("");
        // Kept from the start: the panel is built on its first frame, maybe after a scene load.
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<TestGM>();
    }

    private void LOG_Enable(object? payload)
    {
        if (payload is not false)
            return;
        if (m_LogViewer is not null && IsAlive(m_LogViewer))
            GameObject.Destroy(m_LogViewer);
        m_LogViewer = null;
    }

    private void BannerLoaded(object? payload)
    {
        bool passed = LevelModel.Instance.GetLevelByID(1)?.Pass ?? false;
        Log.Info("level  Pass: " + (passed ? "True" : "False"));
        if (passed)
            SDKMgr.ShowBannerAd();
    }
}
