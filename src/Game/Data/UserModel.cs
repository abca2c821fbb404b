using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;
using Com.Proto;

namespace CheckpointRush.Game.Data;

/// <summary>
/// Per-install user state that is not game progress: first open, privacy consent, the ad-free
/// flag (also kept in step with the server) and a stored video counter.
/// </summary>
public sealed class UserModel : Singleton<UserModel>
{
    private const string FirstOpenKey = "UserModel_IsFristOpenApp";
    private const string VideoNumKey = "UserModel_VideoNum";
    private const string RemoveAdsKey = "UserModel_RemoveAds";
    private const string AgreePrivacyKey = "UserModel_AgreePrivacy";

    /// <summary>Set by the boot sequence when the server's login answer arrives.</summary>
    public static bool Logined;

    /// <summary>Seconds after a rewarded video during which no interstitial is shown.</summary>
    public static float video_cd;

    public UserModel()
    {
        IsFristOpenApp = BoolPrefs.Get(FirstOpenKey, true);
        VideoNum = PlayerPrefs.GetInt(VideoNumKey, 0);
        RemoveAds = BoolPrefs.Get(RemoveAdsKey, false);
        AgreePrivacy = BoolPrefs.Get(AgreePrivacyKey, false);
        StaticResets.Register(static () =>
        {
            Logined = false;
            video_cd = 0;
        });
    }

    public bool IsFristOpenApp { get; private set; }

    public int VideoNum { get; private set; }

    public bool RemoveAds { get; private set; }

    public bool AgreePrivacy { get; private set; }

    public void Init() => video_cd = 5;

    public void UpdateAgreePrivacy()
    {
        AgreePrivacy = true;
        BoolPrefs.Set(AgreePrivacyKey, true);
    }

    public void UpdateOpenApp()
    {
        IsFristOpenApp = false;
        BoolPrefs.Set(FirstOpenKey, false);
    }

    /// <summary>Makes the user ad-free; with <paramref name="netSync"/> the server is told through the send queue, so a down link only delays it.</summary>
    public void RemoveAD(bool netSync)
    {
        SDKMgr.RemoveAds();
        RemoveAds = true;
        BoolPrefs.Set(RemoveAdsKey, true);
        if (netSync)
            GameWebSocketBehav.SendMessageToQueue((int)CMD.AdRemove, new Msg_81001());
        UIDispatcher.Instance.Dispatch("RemoveAds");
    }

    /// <summary>The server's word at login overrides the local flag, both ways.</summary>
    public void InitDataByServer(bool removeAd)
    {
        RemoveAds = removeAd;
        BoolPrefs.Set(RemoveAdsKey, removeAd);
    }

    public bool CanShowInterstitial() =>
        !RemoveAds && Time.RealtimeSinceStartup - SDKMgr.LastClosedRewardedAdTime > video_cd;

    public float LastVideoAdTime() => SDKMgr.LastClosedRewardedAdTime;
}
