using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;
using CheckpointRush.Game.Net;

namespace CheckpointRush.DevServer.Tests;

/// <summary>A real server on 127.0.0.1:0 in a temp folder, with its log captured.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string Key = "test-key-4f1d9a";

    private TestServer(DevServerApp app, string dataDir, ConcurrentQueue<string> log)
    {
        App = app;
        DataDir = dataDir;
        Log = log;
        Http = new HttpClient { BaseAddress = new Uri(app.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
        Admin = new HttpClient { BaseAddress = new Uri(app.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
        Admin.DefaultRequestHeaders.Add("X-DevServer-Admin", "1");
    }

    /// <summary>A client that sends the admin header, as a developer's script does.</summary>
    public HttpClient Admin { get; }

    public DevServerApp App { get; }
    public string DataDir { get; }
    public ConcurrentQueue<string> Log { get; }
    public HttpClient Http { get; }

    public static Task<TestServer> StartAsync(string? key = Key, string? dataDir = null, string? gameDataDir = null, string? downloadDir = null) =>
        StartAsync(new DevServerOptions { DataDir = dataDir ?? TempDir.Create(), LoginKey = key, Port = 0, GameDataDir = gameDataDir, DownloadDir = downloadDir });

    public static async Task<TestServer> StartAsync(DevServerOptions options)
    {
        var log = new ConcurrentQueue<string>();
        // Every setting as given, whatever settings the server grows; only the log goes to the test.
        var withLog = options with { LogSink = log.Enqueue };
        return new TestServer(await DevServerApp.StartAsync(withLog), options.DataDir, log);
    }

    /// <summary>The game's own token, so the server is checked against what the game really sends.</summary>
    public static string Token(string openId, long timeMs, string key) => LoginToken.Build(openId, timeMs, key);

    public static long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public async Task<JsonElement> LoginAsync(string openId, string? token = null)
    {
        token ??= Token(openId, NowMs, Key);
        var url = $"login?cmd=loginAccount&openId={Uri.EscapeDataString(openId)}&operatorId=1&version=1.0&terminal=test&terminalType=2&channel=2&token={Uri.EscapeDataString(token)}";
        return await Http.GetFromJsonAsync<JsonElement>(url);
    }

    /// <summary>Logs in over HTTP and opens the game link with LOGIN sent; returns the link and the account id.</summary>
    public async Task<(GameClient Client, long AccountId)> ConnectAsync(string openId)
    {
        var answer = await LoginAsync(openId);
        Assert.Equal(200, answer.GetProperty("code").GetInt32());
        var data = answer.GetProperty("data");
        var client = await GameClient.ConnectAsync(data.GetProperty("loginPath").GetString()!);
        long accountId = data.GetProperty("accountId").GetInt64();
        await client.SendLoginAsync(accountId, data.GetProperty("serverId").GetInt32(), data.GetProperty("gateToken").GetString()!);
        return (client, accountId);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        Admin.Dispose();
        await App.DisposeAsync();
    }
}
