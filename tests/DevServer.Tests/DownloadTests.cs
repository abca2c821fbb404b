/*
 * Checks which files the server hands out under /download: those in platform folders below a root,
 * and nothing outside them. Each test lays out its own folder tree, starts a server on it and
 * requests paths. Ordinary requests go through HttpClient, while the escape attempts use
 * RawGetAsync, so that dots, slashes and escapes reach the server unchanged.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CheckpointRush.DevServer.Tests;

public class DownloadTests
{
    [Fact]
    public async Task Files_under_the_platform_folder_are_served_and_missing_ones_are_not_found()
    {
        var root = TempDir.Create();
        Directory.CreateDirectory(Path.Combine(root, "Android", "Datas"));
        await File.WriteAllTextAsync(Path.Combine(root, "Android", "VersionFile.txt"), "Datas/LevelConfig.txt|abc|12\n");
        await File.WriteAllBytesAsync(Path.Combine(root, "Android", "Datas", "LevelConfig.txt"), [1, 2, 3]);
        await using var server = await TestServer.StartAsync(downloadDir: root);

        Assert.Equal("Datas/LevelConfig.txt|abc|12\n", await server.Http.GetStringAsync("download/Android/VersionFile.txt"));
        Assert.Equal([1, 2, 3], await server.Http.GetByteArrayAsync("download/Android/Datas/LevelConfig.txt"));
        // The game's entry URLs carry a double slash after the platform folder.
        Assert.Equal([1, 2, 3], await server.Http.GetByteArrayAsync("download/Android//Datas/LevelConfig.txt"));
        // The folder exists and only the file is missing, so this is the plain not-found case.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("download/Android/Datas/Nope.txt")).StatusCode);
    }

    [Fact]
    public async Task The_default_download_folder_is_in_the_data_folder()
    {
        var dataDir = TempDir.Create();
        Directory.CreateDirectory(Path.Combine(dataDir, "download", "Android"));
        await File.WriteAllTextAsync(Path.Combine(dataDir, "download", "Android", "a.txt"), "A");
        // No download folder is passed, so the server has to fall back to "download" inside its
        // data folder.
        await using var server = await TestServer.StartAsync(dataDir: dataDir);

        Assert.Equal("A", await server.Http.GetStringAsync("download/Android/a.txt"));
    }

    /// <summary>
    /// The rows climb out with plain dots, encoded dots (%2e), encoded slashes (%2F) and both forms
    /// of backslash (%5C), or name a file directly in the root without a platform folder.
    /// </summary>
    [Theory]
    [InlineData("/download/Android/../secret.txt")]
    [InlineData("/download/Android/../../secret.txt")]
    [InlineData("/download/Android/%2e%2e/secret.txt")]
    [InlineData("/download/Android/..%2Fsecret.txt")]
    [InlineData("/download/Android/..%5Csecret.txt")]
    [InlineData("/download/Android/..\\secret.txt")]
    [InlineData("/download/..%2F..%2Fsecret.txt")]
    [InlineData("/download/%2Fsecret.txt")]
    [InlineData("/download//secret.txt")]
    [InlineData("/download/secret.txt")]
    public async Task No_request_path_reaches_a_file_outside_the_platform_folders(string path)
    {
        var parent = TempDir.Create();
        var root = Path.Combine(parent, "files");
        Directory.CreateDirectory(Path.Combine(root, "Android"));
        // One file lies above the root and one directly in it. A path that climbs one level too
        // many or one too few still finds a file to leak, so a 404 is not just the result of a
        // wrong depth.
        await File.WriteAllTextAsync(Path.Combine(parent, "secret.txt"), "SECRET");
        await File.WriteAllTextAsync(Path.Combine(root, "secret.txt"), "SECRET");
        await using var server = await TestServer.StartAsync(downloadDir: root);

        var (status, body) = await RawGetAsync(server.App.Port, path);

        // Any refusal will do, since malformed and merely missing paths may be answered with
        // different codes; what counts is that the content stays out.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain("SECRET", body);
    }

    /// <summary>
    /// Both link types are needed: in one the requested file is itself the link, in the other a
    /// folder on the way to it is, so checking the last path element alone would miss the second.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public async Task A_link_inside_the_root_to_a_place_outside_it_serves_nothing(string kind)
    {
        var parent = TempDir.Create();
        var root = Path.Combine(parent, "files");
        var outside = Path.Combine(parent, "outside");
        Directory.CreateDirectory(Path.Combine(root, "Android"));
        Directory.CreateDirectory(outside);
        await File.WriteAllTextAsync(Path.Combine(outside, "secret.txt"), "SECRET");
        if (kind == "file")
            File.CreateSymbolicLink(Path.Combine(root, "Android", "secret.txt"), Path.Combine(outside, "secret.txt"));
        else
            Directory.CreateSymbolicLink(Path.Combine(root, "Android", "Datas"), outside);
        // The requested paths contain no dots or escapes; only following the link leads outside
        // the root.
        await using var server = await TestServer.StartAsync(downloadDir: root);

        var path = kind == "file" ? "/download/Android/secret.txt" : "/download/Android/Datas/secret.txt";
        var (status, body) = await RawGetAsync(server.App.Port, path);

        Assert.NotEqual(200, status);
        Assert.DoesNotContain("SECRET", body);
    }

    /// <summary>
    /// The counterpart of the test above: links are judged by where they lead, not refused as such.
    /// </summary>
    [Fact]
    public async Task Links_that_stay_inside_the_root_are_followed_and_a_linked_root_serves()
    {
        var parent = TempDir.Create();
        var real = Path.Combine(parent, "real");
        Directory.CreateDirectory(Path.Combine(real, "Android", "v2"));
        await File.WriteAllTextAsync(Path.Combine(real, "Android", "v2", "a.txt"), "A");
        Directory.CreateSymbolicLink(Path.Combine(real, "Android", "current"), Path.Combine(real, "Android", "v2"));
        var linkedRoot = Path.Combine(parent, "root-link");
        Directory.CreateSymbolicLink(linkedRoot, real);
        // The root is itself a link, so the real path of a.txt starts with "real" and not
        // "root-link". Comparing it with the unresolved root would wrongly reject the file.
        await using var server = await TestServer.StartAsync(downloadDir: linkedRoot);

        Assert.Equal("A", await server.Http.GetStringAsync("download/Android/current/a.txt"));
    }

    // HttpClient would tidy the path before sending; a raw request sends it exactly as written.
    private static async Task<(int Status, string Body)> RawGetAsync(int port, string path)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        await using var stream = tcp.GetStream();
        // Connection: close makes the server end the connection after its answer; without it the
        // read to the end below would wait on a connection kept alive.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        // "HTTP/1.1 404 Not Found" splits into "HTTP/1.1", "404" and the rest, so index 1 is the
        // status.
        var status = int.Parse(response.Split(' ', 3)[1]);
        // The returned body is the whole response with status line and headers, so the callers'
        // search for the content covers those too.
        return (status, response);
    }
}
