/*
 * Follows a release from a content folder to a player's writable folder. The release tool runs as
 * a separate process and writes the version list, the DevServer serves that output, and a game
 * with no packaged files updates itself from it. A second test checks that the tool fails and
 * writes no list when a name or version does not fit the list's format. Content() prepares the
 * input below a temporary root, which Dispose removes.
 */
using System.Diagnostics;
using CheckpointRush.DevServer;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Assets.Download;

/// <summary>The release tool's folder, served by the DevServer, is what the game downloads.</summary>
public sealed class ReleaseToDownloadTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each one gets a folder of its own
    /// and cannot see another's release.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cr-release-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created or is still in use raises an IOException, which is
        // dropped so that cleanup cannot fail a test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string Content(params (string Name, string Text)[] files)
    {
        var content = Path.Combine(_root, "content");
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(content, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return content;
    }

    [Fact]
    public async Task A_release_is_listed_served_and_downloaded_with_the_base_flag_rule()
    {
        // The files cover the rules checked below: Audio/ is named as optional and gets flag 0,
        // the others get flag 1, and the dot file must not be listed.
        var content = Content(("DownLoad/Datas/LevelConfig.txt", "[0]\nID=1\n"), ("Audio/extra.wav", "RIFF"), ("Fonts/a.otf", "font"), (".hidden", "x"));
        var output = Path.Combine(_root, "release");

        var (code, log) = await RunReleaseAsync("--content", content, "--version", "3.1.4", "--out", output, "--optional", "Audio/");
        Assert.True(code == 0, log);

        var lines = File.ReadAllText(Path.Combine(output, "Android", "VersionFile.txt")).Split('\n');
        Assert.Equal("3.1.4", lines[0]);
        // A digest is reduced to 1 when it is 32 characters in lower case, which keeps the
        // expected lines readable. The 9 is the byte length of "[0]\nID=1\n". The range leaves out
        // the version line and the empty piece after the last newline.
        Assert.Equal(
            ["Audio/extra.wav 1 4 0", "DownLoad/Datas/LevelConfig.txt 1 9 1", "Fonts/a.otf 1 4 1"],
            lines[1..^1].Select(l => l.Split(' ')).Select(f => $"{f[0]} {(f[1].Length == 32 && f[1] == f[1].ToLowerInvariant() ? 1 : 0)} {f[2]} {f[3]}"));
        Assert.Equal("", lines[^1]);

        // Port 0 lets the system choose a free port, so the address has to be taken from BaseUrl
        // once the server is running.
        await using var server = await DevServerApp.StartAsync(new DevServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(_root, "server"),
            DownloadDir = output,
            LoginKey = "release-test-key",
            LogSink = _ => { },
        });
        using var game = GameTestHost.WithPackagedFiles();
        bool done = false;
        DownloadMgr.Instance.SetDownLoadInfo("Android", server.BaseUrl + "download/");
        DownloadMgr.Instance.InitStreamingAssets(() => done = true, _ => { }, () => { }, _ => { }, () => { });
        Assert.True(game.Host.StepUntil(() => done, TimeSpan.FromSeconds(20)));

        Assert.Equal("[0]\nID=1\n", File.ReadAllText(Path.Combine(game.WritablePath, "DownLoad/Datas/LevelConfig.txt")));
        Assert.Equal("font", File.ReadAllText(Path.Combine(game.WritablePath, "Fonts/a.otf")));
        // Optional entries come only to replace a local copy.
        Assert.False(File.Exists(Path.Combine(game.WritablePath, "Audio/extra.wav")));
    }

    /// <summary>
    /// The list separates its fields by spaces, so a name with a space would shift the fields after
    /// it. The other two cases use a good name, so the version alone must cause the refusal.
    /// </summary>
    [Theory]
    [InlineData("with space.txt", "1.0.0")]
    [InlineData("ok.txt", "1")]
    [InlineData("ok.txt", "1.0 beta")]
    public async Task The_tool_refuses_names_and_versions_the_list_cannot_carry(string name, string version)
    {
        var content = Content((name, "x"));
        var (code, log) = await RunReleaseAsync("--content", content, "--version", version, "--out", Path.Combine(_root, "release"));

        Assert.NotEqual(0, code);
        Assert.False(File.Exists(Path.Combine(_root, "release", "Android", "VersionFile.txt")), log);
    }

    private static async Task<(int Code, string Log)> RunReleaseAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ToolPath());
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var tool = Process.Start(start)!;
        // Both streams are read before waiting for the exit. If one pipe filled up with no reader,
        // the tool would block on writing and the wait would never end.
        var stdout = tool.StandardOutput.ReadToEndAsync();
        var stderr = tool.StandardError.ReadToEndAsync();
        await tool.WaitForExitAsync();
        return (tool.ExitCode, await stdout + await stderr);
    }

    /// <summary>The tool's build: tools/Release/bin/&lt;configuration&gt;/&lt;framework&gt;/Release.dll.</summary>
    private static string ToolPath()
    {
        // From tests/Game.Tests/bin/Debug/net, here is the net folder and its parent Debug; five
        // steps up lead to the repository. The same two names pick the matching build of the tool,
        // so test and tool must share configuration and framework.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var repo = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(repo, "tools", "Release", "bin", here.Parent.Name, here.Name, "Release.dll");
        Assert.True(File.Exists(path), $"the release tool is not built at {path}");
        return path;
    }
}
