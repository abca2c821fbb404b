using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Error;
using Com.Proto;

namespace CheckpointRush.Game.Frame.Boot;

/// <summary>
/// The boot scene's controller: the loading panel, the data update, the login (or offline
/// play), the account's ad-free state, the privacy consent, the SDKs, then the main scene.
/// Progress goes to the loading panel as "UpdateLogin" with 0.2, 0.5, 0.7, 0.9 and 1.
/// </summary>
public sealed class InitCtrl : Behaviour
{
    public const string LoginPanelName = "LoginPanel";
    public const string PrivacyPanelName = "PrivacyPanel";
    public const string PlatformFolder = "Android";

    /// <summary>The module group the boot asks the server for.</summary>
    public const int PlayerModuleType = 2;

    private static readonly string Message2002 = SocketDispatcher.KeyOf((int)CMD.LoginSuccess);
    private static readonly string Message4002 = SocketDispatcher.KeyOf((int)CMD.ModuleData);
    private static readonly string Message4001 = SocketDispatcher.KeyOf((int)CMD.ModuleUpdate);

    /// <summary>The open id of the login: the device's on a phone, none on the desktop (the install's id stands in).</summary>
    public string? m_Userid;

    public bool m_StartGame;
    public bool m_RemoveAd;
    public bool m_AssetInited;
    public float m_StartTimer = 1f;
    public int m_DownloadCount;
    public int m_DownCompleted;
    public int m_DecompressCount;
    public int m_DecompressCompleted;

    /// <summary>Scene value: seconds the boot waits for each server answer after the login started, before it plays offline.</summary>
    public float m_AnswerTimeOut = 10f;

    private BootWait m_Waiting;
    private float m_WaitTimer;
    private bool m_Listening;

    /// <summary>What the boot waits for from the server, if anything.</summary>
    public BootWait Waiting => m_Waiting;

    protected override void Awake()
    {
        var socket = SocketDispatcher.Instance;
        socket.AddEventListener(SocketDispatcher.OffLineLogin, OnOffLineLogin);
        socket.AddEventListener(Message2002, OnLogin2002);
        socket.AddEventListener(Message4002, OnModuleData4002);
        socket.AddEventListener(Message4001, OnModuleUpdate4001);
        m_Listening = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Listening)
            return;
        m_Listening = false;
        var socket = SocketDispatcher.Instance;
        socket.RemoveEventListener(SocketDispatcher.OffLineLogin, OnOffLineLogin);
        socket.RemoveEventListener(Message2002, OnLogin2002);
        socket.RemoveEventListener(Message4002, OnModuleData4002);
        socket.RemoveEventListener(Message4001, OnModuleUpdate4001);
    }

    protected override void Start()
    {
        // The facade reads appconfig.json as it is made: its logging and GM switches apply from here on.
        _ = SDKMgr.Facade;
        UIMgr.EnsureCanvas();
        UIMgr.ShowUI(LoginPanelName)?.Show();
        SoundMgr.PlayBGM(MainCtrl.MainMusic, 1f);
        if (Application.Platform is RuntimePlatform.Android or RuntimePlatform.IOS)
            m_Userid = InstallIdentity.OpenId();
        GameNetWorkHttp.SendEventLoadGame(1);
        GameNetWorkHttp.SendEventLoadGame(2);
        if (!GameLaunchOptions.Current.HotUpdate)
        {
            Log.Info("hot update skipped: playing with the files already here");
            OnDataReady();
            return;
        }
        DownloadMgr.Instance.SetDownLoadInfo(PlatformFolder, GameNetWorkHttp.Instance.DownLoadURL);
        DownloadMgr.Instance.InitStreamingAssets(
            OnDataReady,
            count => m_DownloadCount = count,
            () => m_DownCompleted++,
            count => m_DecompressCount = count,
            () => m_DecompressCompleted++);
    }

    protected override void Update()
    {
        if (m_AssetInited)
        {
            m_AssetInited = false;
            LanguageMgr.ClearAllText();
            SendProgress(0.5f);
            Wait(BootWait.LoginAnswer);
            GameWebSocketBehav.Instance.LoginSever(m_Userid);
        }
        if (m_Waiting != BootWait.Nothing)
        {
            m_WaitTimer += Time.UnscaledDeltaTime;
            if (m_WaitTimer >= m_AnswerTimeOut)
            {
                Log.Warning($"no {(m_Waiting == BootWait.LoginAnswer ? "login" : "module data")} answer from the game server in {m_AnswerTimeOut:0} s; playing offline");
                StartOffline();
            }
        }
        if (m_StartGame)
        {
            m_StartTimer -= Time.DeltaTime;
            if (m_StartTimer < 0)
            {
                m_StartGame = false;
                StartStep();
            }
        }
    }

    /// <summary>The hot update has completed: the login starts on the next frame.</summary>
    private void OnDataReady()
    {
        Log.Info("init complete");
        // The tables as the update left them; a broken one stops the boot on the error panel.
        if (!ContentFaults.CheckTables())
            return;
        m_AssetInited = true;
        SendProgress(0.2f);
    }

    private void OnLogin2002(byte[]? body)
    {
        if (m_Waiting != BootWait.LoginAnswer)
            return;
        SendProgress(0.7f);
        var data = ProtobufHelper.TryFromBytes<Msg_2002_>(body, out var answer) ? answer.LoginData : null;
        var player = data?.Player;
        Log.Info($"openId: {player?.OpenId}  advertisement: {data?.Advertisement ?? 0}  advertising: {data?.Advertising ?? 0}  serverTime: {player?.ServerTime ?? -1}");
        m_RemoveAd = data?.Advertising == 1;
        UserModel.Logined = true;
        Wait(BootWait.ModuleData);
        GameWebSocketBehav.SendNetWorkMessage((int)CMD.ModuleData, new Msg_4002 { Types_ = { PlayerModuleType } });
        GameWebSocketBehav.SendNetWorkMessage((int)CMD.PlayerLogToken, new Msg_3004());
    }

    private void OnModuleData4002(byte[]? body)
    {
        if (m_Waiting != BootWait.ModuleData)
            return;
        Wait(BootWait.Nothing);
        SendProgress(0.9f);
        var modules = ProtobufHelper.TryFromBytes<Msg_4002_>(body, out var answer) ? answer.Module.ToString() : "[]";
        Log.Info("serverdata: " + (modules.Length >= 2 ? modules[1..^1] : modules));
        OnSeverDataCallBack();
    }

    private void OnSeverDataCallBack()
    {
        Log.Info("OnSeverDataCallBack");
        UserModel.Instance.InitDataByServer(m_RemoveAd);
        m_StartGame = true;
        Log.Info("新用户");
        SendProgress(1f);
    }

    private void OnModuleUpdate4001(byte[]? body) => Log.Info("上传成功");

    private void OnOffLineLogin(byte[]? body)
    {
        if (m_Waiting != BootWait.LoginAnswer)
            return;
        Log.Info("OffLineLogin");
        StartOffline();
    }

    /// <summary>Offline play: the device clock, the stored ad-free state, the countdown.</summary>
    private void StartOffline()
    {
        Wait(BootWait.Nothing);
        Log.Info("playing offline");
        Global.OffLineGame();
        m_StartGame = true;
        SendProgress(1f);
    }

    private void StartStep()
    {
        if (UserModel.Instance.AgreePrivacy)
        {
            Log.Info("privacy terms agreed before: entering the game");
            EnterMainScene();
            return;
        }
        Log.Info("asking for the privacy consent");
        UIMgr.ShowUI(PrivacyPanelName)?.SetOnCloseAction(EnterMainScene).Show();
    }

    public void EnterMainScene()
    {
        UIMgr.CloseAllUIPanel();
        GameNetWorkHttp.SendEventLoadGame(3);
        SDKMgr.InitSDK(UserModel.Instance.RemoveAds);
        SceneManager.LoadScene(MainCtrl.SceneName);
    }

    private void Wait(BootWait what)
    {
        m_Waiting = what;
        m_WaitTimer = 0;
    }

    private static void SendProgress(float progress) => UIDispatcher.Instance.Dispatch(GameConst.UpdateLogin, progress);
}
