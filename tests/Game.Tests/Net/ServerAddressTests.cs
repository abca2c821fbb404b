/*
 * Covers how the shared server address is checked, which source wins, and how the login, log and
 * download addresses are built from it. The address depends on process-wide state, namely an
 * environment variable and the value given to ServerAddress.Use, so each test's changes are undone
 * in Dispose. The precedence test sets the sources one after another, and each assertion relies on
 * the settings made before it.
 */
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Net;

/// <summary>One base address for the login, log and download servers: flag over environment over the local default.</summary>
public sealed class ServerAddressTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so this captures the value before the test body
    /// changes it.
    /// </summary>
    private readonly string? _env = Environment.GetEnvironmentVariable(ServerAddress.EnvironmentVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(ServerAddress.EnvironmentVariable, _env);
        // Null removes the flag's value, so the environment or the default counts again.
        ServerAddress.Use(null);
    }

    /// <summary>
    /// A null expectation means refusal. Accepted texts are trimmed and gain a missing slash; the
    /// refused ones have another scheme, no scheme, a query, user info or no text.
    /// </summary>
    [Theory]
    [InlineData("http://10.0.0.5:9000", "http://10.0.0.5:9000/")]
    [InlineData("https://games.example/rush/", "https://games.example/rush/")]
    [InlineData("  http://127.0.0.1:8700/base  ", "http://127.0.0.1:8700/base/")]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("127.0.0.1:8600", null)]
    [InlineData("http://127.0.0.1:8600/?cmd=x", null)]
    [InlineData("http://user:pw@127.0.0.1:8600/", null)]
    [InlineData("", null)]
    public void A_base_is_an_absolute_http_address_ending_in_a_slash(string text, string? expected)
    {
        bool ok = ServerAddress.TryNormalize(text, out var normal, out var error);
        Assert.Equal(expected is not null, ok);
        if (ok)
            Assert.Equal(expected, normal);
        else
            Assert.NotEmpty(error);
    }

    [Fact]
    public void The_flag_wins_over_the_environment_which_wins_over_the_default()
    {
        // A variable set on the developer's machine would otherwise hide the default.
        Environment.SetEnvironmentVariable(ServerAddress.EnvironmentVariable, null);
        Assert.Equal(ServerAddress.DefaultBase, ServerAddress.Base);

        Environment.SetEnvironmentVariable(ServerAddress.EnvironmentVariable, "http://10.1.1.1:8000");
        Assert.Equal("http://10.1.1.1:8000/", ServerAddress.Base);

        ServerAddress.Use("http://10.2.2.2:8001/x");
        Assert.Equal("http://10.2.2.2:8001/x/login", ServerAddress.Login);
        Assert.Equal("http://10.2.2.2:8001/x/log", ServerAddress.Log);
        Assert.Equal("http://10.2.2.2:8001/x/download/", ServerAddress.Download);

        // A broken environment value is ignored rather than aimed at.
        ServerAddress.Use(null);
        Environment.SetEnvironmentVariable(ServerAddress.EnvironmentVariable, "not an address");
        Assert.Equal(ServerAddress.DefaultBase, ServerAddress.Base);
    }

    [Fact]
    public void The_test_addresses_of_login_reports_and_downloads_hang_from_the_base()
    {
        using var game = new GameTestHost();
        ServerAddress.Use("http://10.3.3.3:7000/");

        // These go through the game components' own properties, so they show that the components
        // follow ServerAddress and hold no address of their own.
        Assert.Equal("http://10.3.3.3:7000/login", GameWebSocketBehav.Instance.ServerIP);
        Assert.Equal("http://10.3.3.3:7000/log", GameNetWorkHttp.Instance.LogServerIP);
        Assert.Equal("http://10.3.3.3:7000/download/", GameNetWorkHttp.Instance.DownLoadURL);
    }
}
