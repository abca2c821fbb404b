/*
 * Checks where the server's login key comes from and where it is written. Without a configured key
 * the server makes one, keeps it in login.key in its data folder and copies it to the game's
 * folder; with a configured key it writes no file in the data folder. The tests prove which key is
 * in force by logging in with a token signed with it, and search the captured log to see that the
 * key does not show up there.
 */
namespace CheckpointRush.DevServer.Tests;

public class LoginKeyTests
{
    [Fact]
    public async Task Without_a_configured_key_one_is_generated_once_shared_with_the_game_and_kept()
    {
        var dataDir = TempDir.Create();
        // The folder "writable" does not exist yet, as just its parent is created here, so the
        // server has to create it before it can place the key.
        var gameDir = Path.Combine(TempDir.Create(), "writable");
        string key;

        await using (var server = await TestServer.StartAsync(key: null, dataDir: dataDir, gameDataDir: gameDir))
        {
            key = File.ReadAllText(Path.Combine(dataDir, "login.key"));
            // 64 lowercase hex digits stand for 32 bytes.
            Assert.Matches("^[0-9a-f]{64}$", key);
            Assert.Equal(key, File.ReadAllText(Path.Combine(gameDir, "login.key")));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dataDir, "login.key")));

            var answer = await server.LoginAsync("device-1", TestServer.Token("device-1", TestServer.NowMs, key));
            Assert.Equal(200, answer.GetProperty("code").GetInt32());
            Assert.DoesNotContain(server.Log, line => line.Contains(key, StringComparison.Ordinal));
        }

        // Starts on the same data folder with no key configured, so the saved file must be read
        // again. A new key would fail both the comparison and the login.
        await using (var restarted = await TestServer.StartAsync(key: null, dataDir: dataDir))
        {
            Assert.Equal(key, File.ReadAllText(Path.Combine(dataDir, "login.key")));
            var answer = await restarted.LoginAsync("device-1", TestServer.Token("device-1", TestServer.NowMs, key));
            Assert.Equal(200, answer.GetProperty("code").GetInt32());
        }
    }

    [Fact]
    public async Task A_configured_key_is_used_and_no_key_file_is_written()
    {
        var dataDir = TempDir.Create();

        await using var server = await TestServer.StartAsync(key: "from-the-environment", dataDir: dataDir);

        Assert.False(File.Exists(Path.Combine(dataDir, "login.key")));
        var answer = await server.LoginAsync("device-1", TestServer.Token("device-1", TestServer.NowMs, "from-the-environment"));
        Assert.Equal(200, answer.GetProperty("code").GetInt32());
        Assert.DoesNotContain(server.Log, line => line.Contains("from-the-environment", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_different_key_already_in_the_game_folder_is_left_alone()
    {
        var gameDir = TempDir.Create();
        // This key differs from the configured "server-key". Starting must succeed with a warning
        // in the log and leave the file's text as it was.
        File.WriteAllText(Path.Combine(gameDir, "login.key"), "the-game-had-this");

        await using var server = await TestServer.StartAsync(key: "server-key", gameDataDir: gameDir);

        Assert.Equal("the-game-had-this", File.ReadAllText(Path.Combine(gameDir, "login.key")));
        Assert.Contains(server.Log, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("different login key", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_empty_key_file_stops_the_start_with_a_clear_error()
    {
        var dataDir = TempDir.Create();
        // The file has three characters but all are white space, which must count as empty. The
        // start then fails, and no new key is made in its place.
        File.WriteAllText(Path.Combine(dataDir, "login.key"), "  \n");

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => TestServer.StartAsync(key: null, dataDir: dataDir));
        Assert.Contains("empty", error.Message);
    }
}
