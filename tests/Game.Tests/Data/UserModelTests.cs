/*
 * Checks the user's consent, first-open, ad-free and video values, in memory, in the preferences
 * and at the server. Most tests create a headless host and then build a UserModel; a second
 * instance shows what was stored, not what the first one remembers. The last test uses a NetRig
 * with a server and a client connection and steps it by hand, following the ad-free flag through
 * two broken links. Both dispatchers are shared singletons, so tests remove their listeners in a
 * finally block.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Tests.Net;
using Com.Proto;

namespace CheckpointRush.Game.Tests.Data;

public class UserModelTests
{
    /// <summary>
    /// Clears static state left by earlier tests before the host is made, and gives each host a
    /// randomly named data folder so that its preferences start empty. The caller owns the host and
    /// disposes it.
    /// </summary>
    private static HeadlessHost Host()
    {
        StaticResets.ResetAll();
        var dir = Path.Combine(Path.GetTempPath(), "cr-user-" + Guid.NewGuid().ToString("N")[..12]);
        return HeadlessHost.Create(new HostOptions { PersistentDataPath = dir, LogToConsole = false });
    }

    [Fact]
    public void A_fresh_install_starts_first_open_without_consent_with_adverts_and_no_videos()
    {
        using var host = Host();
        var user = new UserModel();

        Assert.True(user.IsFristOpenApp);
        Assert.False(user.AgreePrivacy);
        Assert.False(user.RemoveAds);
        Assert.Equal(0, user.VideoNum);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void A_stored_flag_reads_true_only_for_the_text_true(string stored, bool expected)
    {
        using var host = Host();
        // Planted before the model is built, so that it meets the texts as stored data.
        PlayerPrefs.SetString("UserModel_IsFristOpenApp", stored);
        PlayerPrefs.SetString("UserModel_RemoveAds", stored);
        PlayerPrefs.SetString("UserModel_AgreePrivacy", stored);
        PlayerPrefs.SetInt("UserModel_VideoNum", 7);

        var user = new UserModel();

        Assert.Equal(expected, user.IsFristOpenApp);
        Assert.Equal(expected, user.RemoveAds);
        Assert.Equal(expected, user.AgreePrivacy);
        Assert.Equal(7, user.VideoNum);
    }

    [Fact]
    public void Consent_first_open_and_the_ad_free_flag_are_stored_as_text_and_read_back()
    {
        using var host = Host();
        var user = new UserModel();
        int removeAdsEvents = 0;
        // Kept in a variable because removal needs the same delegate that was added.
        UIDispatcher.OnActionHandler onRemoved = _ => removeAdsEvents++;
        UIDispatcher.Instance.AddEventListener("RemoveAds", onRemoved);
        try
        {
            user.UpdateAgreePrivacy();
            user.UpdateOpenApp();
            // The argument says whether to tell the server. Even with false the event is raised
            // once and the flag is stored.
            user.RemoveAD(false);
        }
        finally
        {
            UIDispatcher.Instance.RemoveEventListener("RemoveAds", onRemoved);
        }

        Assert.Equal(1, removeAdsEvents);
        Assert.Equal("true", PlayerPrefs.GetString("UserModel_AgreePrivacy"));
        Assert.Equal("false", PlayerPrefs.GetString("UserModel_IsFristOpenApp"));
        Assert.Equal("true", PlayerPrefs.GetString("UserModel_RemoveAds"));
        var again = new UserModel();
        Assert.True(again.AgreePrivacy);
        Assert.False(again.IsFristOpenApp);
        Assert.True(again.RemoveAds);
    }

    [Fact]
    public void The_server_login_data_overrides_a_local_ad_free_flag_both_ways()
    {
        using var host = Host();
        var user = new UserModel();
        user.RemoveAD(false);

        // The server's word replaces the stored flag as well as the one in memory, which the new
        // instance proves.
        user.InitDataByServer(false);
        Assert.False(user.RemoveAds);
        Assert.False(new UserModel().RemoveAds);

        user.InitDataByServer(true);
        Assert.True(new UserModel().RemoveAds);
    }

    [Fact]
    public void Interstitials_show_once_the_video_cool_down_is_over_and_never_for_an_ad_free_user()
    {
        using var host = Host();
        var user = new UserModel();
        user.Init();
        Assert.Equal(5, UserModel.video_cd);

        // 5.5 is just past the cool-down of 5, so from here on only the ad-free flag can hold an
        // advert back.
        host.RunFor(5.5);
        Assert.True(user.CanShowInterstitial());

        user.RemoveAD(false);
        Assert.False(user.CanShowInterstitial());
        // A long wait shows that the refusal is no further cool-down that runs out.
        host.RunFor(600);
        Assert.False(user.CanShowInterstitial());
    }

    [Fact]
    public async Task RemoveAD_with_sync_queues_AD_REMOVE_across_a_down_link_and_the_server_keeps_it()
    {
        await using var rig = await NetRig.StartAsync();
        var behav = rig.AddConnection();
        long playerId = 0;
        // -1 means no login answer yet, since 0 and 1 are both real answers from the server.
        int advertising = -1;
        SocketDispatcher.OnActionHandler onLogin = body =>
        {
            var data = ProtobufHelper.FromBytes<Msg_2002_>(body).LoginData;
            playerId = data.Player.Id;
            advertising = data.Advertising;
        };
        SocketDispatcher.Instance.AddEventListener("Message2002", onLogin);
        try
        {
            behav.LoginSever("device-ad-free");
            rig.Pump(() => playerId > 0, "LOGIN_SUCCESS");
            Assert.Equal(0, advertising);
            rig.Server.DropGameLinks();
            rig.Pump(() => behav.ReconnectPending, "the break");

            new UserModel().RemoveAD(true);
            // Longer than the half second allowed for sending further down, so the empty list
            // shows the message being held while the link is down, not merely waiting its turn.
            rig.Host.RunFor(0.6);
            Assert.Empty(rig.Received((int)CMD.AdRemove));
            // Without this reset the wait for the second login would be met by the 0 of the first.
            advertising = -1;
            rig.StepUntil(() => !behav.ReconnectPending, "the next attempt");
            // Still 0, because the login is answered before the queued AD_REMOVE has reached the
            // server.
            rig.Pump(() => advertising == 0 && behav.IsConnected(), "the second LOGIN_SUCCESS");
            // The queued message must leave exactly once, within half a second plus one frame and
            // a small margin.
            rig.StepUntil(() => rig.CountClient("发送协议: 81001") == 1, "AD_REMOVE leaving", maxSeconds: 0.5 + NetRig.Frame + 1e-3);
            rig.WaitUntil(() => rig.Received((int)CMD.AdRemove).Count == 1, "AD_REMOVE at the server");

            // The next login of the account comes back ad-free.
            rig.Server.DropGameLinks();
            rig.Pump(() => behav.ReconnectPending, "the second break");
            rig.StepUntil(() => !behav.ReconnectPending, "the third attempt");
            // No reset is needed this time: the last value was 0, so a 1 can come only from the
            // new login.
            rig.Pump(() => advertising == 1, "an ad-free LOGIN_SUCCESS");
        }
        finally
        {
            SocketDispatcher.Instance.RemoveEventListener("Message2002", onLogin);
        }
    }
}
