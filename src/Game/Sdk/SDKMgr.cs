using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Sdk.Ads;

namespace CheckpointRush.Game.Sdk;

/// <summary>
/// The one way game code reaches the outside services: adverts, analytics and push, and the
/// device's toast, vibration, store page and share sheet. Every operation is class-level; the
/// facade's object ("SDKMgr") is found or made on first use, reads appconfig.json when it is
/// made and survives scene loads.
/// </summary>
public sealed partial class SDKMgr : Behaviour
{
    /// <summary>The on-screen log viewer's object, removed when logging is off.</summary>
    public const string LogViewerName = "LogViewer";

    public static SDKMgr? s_SDKMgr;

    /// <summary>Seconds a rewarded request waits for its advert.</summary>
    public int m_RewardTimeOut = 5;

    /// <summary>Seconds before an advert load is retried after its first failure.</summary>
    public int m_AdFirstLoadCD = 10;

    /// <summary>Seconds before an advert load is retried after later failures.</summary>
    public int m_AdLoadCD = 60;

    public bool m_IsTestServer = true;

    public AdMgr? m_AdMgr;

    public FireBaseMgr? m_FireBaseMgr;

    /// <summary>Pauses or resumes the game's audio around full-screen adverts; not connected by default.</summary>
    public static Action<bool>? m_PauseAllAudio;

    /// <summary>The recorded facade, else an active one in the loaded scenes, else a new "SDKMgr" object.</summary>
    public static SDKMgr Facade
    {
        get
        {
            if (IsAlive(s_SDKMgr))
                return s_SDKMgr!;
            var found = GameObject.FindObjectOfType<SDKMgr>();
            if (found is not null)
            {
                Record(found);
                return found;
            }
            // Awake records the new component.
            return new GameObject("SDKMgr").AddComponent<SDKMgr>();
        }
    }

    public static bool IsTestServer => Facade.m_IsTestServer;

    /// <summary>The push token, or "" before analytics has started.</summary>
    public static string FirebaseToken => Facade.m_FireBaseMgr is { } firebase && IsAlive(firebase) ? firebase.m_Token : "";

    protected override void Awake()
    {
        if (IsAlive(s_SDKMgr) && s_SDKMgr != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Record(this);
        GameObject.Name = "SDKMgr";
        GameObject.DontDestroyOnLoad(GameObject);
        ReadAppConfig();
        // The app service object creates the panel once, whichever switch asked first.
        if (GameLaunchOptions.Current.ShowGM)
            SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.GMEnable);
    }

    protected override void Start()
    {
        if (Engine.Logging.Log.Enabled)
            return;
        var viewer = GameObject.Find(LogViewerName);
        if (viewer is not null)
            GameObject.Destroy(viewer);
    }

    /// <summary>Starts analytics and adverts; called once by the boot sequence on entering the main scene.</summary>
    public static void InitSDK(bool isRemoveAds)
    {
        var self = Facade;
        InitFacebook(inited => LogTag.Log(inited ? "fb inited" : "fb not inited"));
        LogTag.Log("InitSDK");
        self.GameObject.Name = "SDKMgr";
        self.m_FireBaseMgr = self.GetComponent<FireBaseMgr>() ?? self.GameObject.AddComponent<FireBaseMgr>();
        self.m_FireBaseMgr.Init();
        self.m_AdMgr = self.GetComponent<AdMgr>() ?? self.GameObject.AddComponent<AdMgr>();
        self.m_AdMgr.Init(isRemoveAds, self.m_RewardTimeOut, self.m_AdFirstLoadCD, self.m_AdLoadCD, SDKConfig.TestDevice);
    }

    /// <summary>Runs <paramref name="StartUp"/> at once, except on iOS, where nothing happens.</summary>
    public static void StartUpGame(Action StartUp)
    {
        if (Application.Platform != RuntimePlatform.IOS)
            StartUp();
    }

    /// <summary>No remote configuration is fetched: the default is the answer.</summary>
    public static T GetRemoteConfigGetValue<T>(string key, T defaultValue) => defaultValue;

    /// <summary>Where a packaged file is read from on this platform.</summary>
    public static string GetDataFilePath(string fileName) => Application.Platform switch
    {
        RuntimePlatform.Android => "jar:file://" + Application.PackagedDataPath + "!/assets/" + fileName,
        RuntimePlatform.IOS => "file://" + Application.PackagedDataPath + "/" + fileName,
        _ => Application.PackagedDataPath + "/" + fileName,
    };

    /// <summary>A handler for "AdShow": passes its bool to the audio hook when one is set.</summary>
    public void OnAdShow(object? p)
    {
        if (p is bool show)
            m_PauseAllAudio?.Invoke(show);
    }

    /// <summary>Tells the server link the push token (known or renewed).</summary>
    internal static void UpdateFirebaseToken()
    {
        LogTag.Log("update token to  server");
        SDKEventDispatcher.Instance.Dispatch("UpdateFirebaseToken", FirebaseToken);
    }

    /// <summary>The desktop has no Facebook SDK: starting it is a logged no-op that reports success.</summary>
    private static void InitFacebook(Action<bool> completed)
    {
        LogTag.Log("Facebook SDK: nothing to start on this platform");
        completed(true);
    }

    private static void Record(SDKMgr facade)
    {
        s_SDKMgr = facade;
        StaticResets.Register(static () =>
        {
            s_SDKMgr = null;
            s_LoadedConfig = null;
            m_PauseAllAudio = null;
            SDKConfig.Reset();
            Engine.Logging.Log.Enabled = true;
        });
    }
}
