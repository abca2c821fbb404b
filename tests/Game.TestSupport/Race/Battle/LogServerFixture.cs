using CheckpointRush.DevServer;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>One local log server for the class; each test reads only the reports it caused.</summary>
public sealed class LogServerFixture : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cr-race-log-" + Guid.NewGuid().ToString("N")[..12]);

    public DevServerApp Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await DevServerApp.StartAsync(new DevServerOptions { Port = 0, DataDir = Path.Combine(_root, "server"), GameDataDir = _root, LoginKey = "race-tests" });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Litter in the temp folder only.
        }
    }
}
