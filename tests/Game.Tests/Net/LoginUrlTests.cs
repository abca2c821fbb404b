/*
 * Covers what GameWebSocketBehav does before a socket exists: building the login URL, choosing the
 * server address, finding an open id and requiring a login key. The URL tests compare text only,
 * while the others call LoginSever and watch Message2002 or OffLineLogin on the shared
 * SocketDispatcher. Login key, environment variable and stored id live outside the connection
 * object, so the tests set up or restore them explicitly.
 */
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using Com.Proto;

namespace CheckpointRush.Game.Tests.Net;

public class LoginUrlTests
{
    /// <summary>
    /// A space must become %20, not a plus sign, and the Base64 characters of a token are escaped
    /// too: ab+c/d== turns into ab%2Bc%2Fd%3D%3D. Empty values keep their key with nothing after
    /// the equals sign.
    /// </summary>
    [Theory]
    [InlineData("3f2a9c4e", "Linux X64", "QUJDREVG",
        "?cmd=loginAccount&openId=3f2a9c4e&operatorId=1&version=1.0.0&terminal=Linux%20X64&terminalType=2&channel=2&token=QUJDREVG")]
    [InlineData("my device+1", "Pixel 7 Pro", "ab+c/d==",
        "?cmd=loginAccount&openId=my%20device%2B1&operatorId=1&version=1.0.0&terminal=Pixel%207%20Pro&terminalType=2&channel=2&token=ab%2Bc%2Fd%3D%3D")]
    [InlineData("", "", "",
        "?cmd=loginAccount&openId=&operatorId=1&version=1.0.0&terminal=&terminalType=2&channel=2&token=")]
    public async Task The_login_url_keeps_its_keys_in_order_and_escapes_only_what_needs_it(string openId, string terminal, string token, string query)
    {
        await using var rig = await NetRig.StartAsync();
        var behav = rig.AddConnection();
        behav.m_Version = "1.0.0";
        behav.m_Terminal = terminal;

        Assert.Equal(rig.LoginUrlBase + query, behav.LoginUrl(openId, token));
    }

    [Fact]
    public async Task The_release_address_is_used_when_not_a_dev_build()
    {
        await using var rig = await NetRig.StartAsync();
        var behav = rig.AddConnection();
        behav.r_ServerIP = "https://login.example/api";
        behav.m_IsDev = false;

        Assert.StartsWith("https://login.example/api?cmd=loginAccount&", behav.LoginUrl("a", "b"));
    }

    [Fact]
    public async Task An_open_id_with_spaces_and_plus_signs_logs_in_end_to_end()
    {
        await using var rig = await NetRig.StartAsync();
        var behav = rig.AddConnection();
        // Unescaped, the & would end the terminal value and the # would cut off the rest of the
        // URL, including the token that follows it.
        behav.m_Terminal = "Model With Spaces & Symbols #1";
        string? loggedIn = null;
        SocketDispatcher.OnActionHandler onLogin = body => loggedIn = ProtobufHelper.FromBytes<Msg_2002_>(body).LoginData.Player.OpenId;
        SocketDispatcher.Instance.AddEventListener("Message2002", onLogin);
        try
        {
            behav.LoginSever("device one+two/three");
            rig.Pump(() => loggedIn is not null, "LOGIN_SUCCESS");

            Assert.Equal("device one+two/three", loggedIn);
        }
        finally
        {
            SocketDispatcher.Instance.RemoveEventListener("Message2002", onLogin);
        }
    }

    [Fact]
    public async Task Without_a_device_id_the_install_logs_in_with_an_id_of_its_own_that_it_keeps()
    {
        await using var rig = await NetRig.StartAsync();
        var ids = new List<string>();
        SocketDispatcher.OnActionHandler onLogin = body => ids.Add(ProtobufHelper.FromBytes<Msg_2002_>(body).LoginData.Player.OpenId);
        SocketDispatcher.Instance.AddEventListener("Message2002", onLogin);
        try
        {
            // An empty and a null id both count as missing. The second login uses a new connection
            // object, so an equal id can only come from what the first one stored.
            rig.AddConnection().LoginSever("");
            rig.Pump(() => ids.Count == 1, "the first LOGIN_SUCCESS");
            rig.AddConnection().LoginSever(null);
            rig.Pump(() => ids.Count == 2, "the second LOGIN_SUCCESS");

            Assert.Matches("^[0-9a-f]{32}$", ids[0]);
            Assert.Equal(ids[0], ids[1]);
            // The id is kept in PlayerPrefs, which is what lets it outlast a single connection.
            Assert.Equal(ids[0], PlayerPrefs.GetString(InstallIdentity.PrefKey));
        }
        finally
        {
            SocketDispatcher.Instance.RemoveEventListener("Message2002", onLogin);
        }
    }

    [Fact]
    public async Task Without_a_login_key_the_game_goes_offline_without_asking_the_server()
    {
        await using var rig = await NetRig.StartAsync();
        // The key can come from this file or from the environment variable, so both have to be
        // gone for the test to mean anything.
        File.Delete(Path.Combine(rig.DataDir, LoginKeySource.FileName));
        var saved = Environment.GetEnvironmentVariable(LoginKeySource.EnvironmentVariable);
        // Setting null deletes the variable for the whole process, so the saved value is put back
        // in the finally block.
        Environment.SetEnvironmentVariable(LoginKeySource.EnvironmentVariable, null);
        int offline = 0;
        SocketDispatcher.OnActionHandler onOffline = _ => offline++;
        SocketDispatcher.Instance.AddEventListener("OffLineLogin", onOffline);
        try
        {
            var behav = rig.AddConnection();
            behav.LoginSever("device-1");

            // No pumping is needed: with no request to wait for, OffLineLogin is dispatched before
            // LoginSever returns.
            Assert.Equal(1, offline);
            Assert.False(behav.HasClient);
            // The log must name the variable, so that whoever runs the game learns what to set.
            Assert.Contains(rig.ClientLog, l => l.Message.Contains(LoginKeySource.EnvironmentVariable, StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable(LoginKeySource.EnvironmentVariable, saved);
            SocketDispatcher.Instance.RemoveEventListener("OffLineLogin", onOffline);
        }
    }
}
