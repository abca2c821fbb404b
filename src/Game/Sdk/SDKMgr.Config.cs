using CheckpointRush.Engine.Web;
using CheckpointRush.Game.Frame;
using Log = CheckpointRush.Engine.Logging.Log;

namespace CheckpointRush.Game.Sdk;

public sealed partial class SDKMgr
{
    private static AppConfig? s_LoadedConfig;

    /// <summary>The app config read at start; null when there was none or it could not be read.</summary>
    public static AppConfig? LoadedConfig => s_LoadedConfig;

    /// <summary>
    /// Reads appconfig.json (a blocking local read, once, at start) and applies it. Without the
    /// file, or when it is not a JSON object, every default stays; a key of the wrong kind keeps
    /// its own default. Each problem is logged as a warning that names it.
    /// </summary>
    private void ReadAppConfig()
    {
        var request = WebRequest.Get(GetDataFilePath(AppConfig.FileName)).Wait();
        if (!request.Succeeded)
        {
            LogTag.Log(AppConfig.FileName + " not read (" + request.Error + "); keeping the defaults");
            return;
        }
        var problems = new List<string>();
        var config = AppConfig.Parse(request.Text, problems);
        foreach (var problem in problems)
            Log.Warning(problem + (config is null ? "; keeping the defaults" : ""));
        if (config is null)
            return;
        s_LoadedConfig = config;
        Apply(config);
    }

    private void Apply(AppConfig config)
    {
        SDKConfig.IsTest = config.IsTestAd;
        SDKConfig.TestDevice = config.TestDevice;
        LogTag.Log((SDKConfig.IsTest ? "test adid   testdevice " : "release adid   testdevice ") + (SDKConfig.TestDevice ? "True" : "False"));

        m_IsTestServer = config.IsTestServer;
        m_AdLoadCD = config.AdLoadCD;
        m_AdFirstLoadCD = config.AdFirstLoadCD;

        Log.Enabled = config.LogEnable;
        LogTag.logEnabled = config.LogEnable;
        Log.Info("LogEnable: " + (config.LogEnable ? "True" : "False"));

        if (config.ShowGM)
            SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.GMEnable);
        if (config.LogEnable)
            SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.LOG_Enable, true);
    }
}
