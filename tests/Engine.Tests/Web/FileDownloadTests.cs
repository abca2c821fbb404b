/*
 * Runs FileDownload against a local Kestrel server and against paths on disk, then checks the
 * written file, the digest, the progress and the error text. A test starts a download into Target
 * and passes it to Finish, which steps the host until IsDone; results are read only after that.
 * The server is shared by the cases of the class, while xUnit builds a new instance, and so a new
 * TestHost, for each case.
 */
using System.Security.Cryptography;
using CheckpointRush.Engine.Web;

namespace CheckpointRush.Engine.Tests.Web;

/// <summary>Streaming a body into a file: digest, limits, and no file left behind on failure.</summary>
public sealed class FileDownloadTests : IDisposable, IClassFixture<LocalWebServer>
{
    private readonly TestHost _t = new();
    private readonly LocalWebServer _server;

    public FileDownloadTests(LocalWebServer server) => _server = server;

    public void Dispose() => _t.Dispose();

    private FileDownload Finish(FileDownload d)
    {
        // The download is polled between host steps, and the 20 s limit turns a stuck one into a
        // failure that names its address instead of a hang.
        Assert.True(_t.Host.StepUntil(() => d.IsDone, TimeSpan.FromSeconds(20)), $"{d.Url} did not finish");
        return d;
    }

    private string Target => Path.Combine(_t.Persistent, "out.part");

    /// <summary>
    /// The route declares and sends 300,000 bytes, so expecting 299,999 or 300,001 must fail with
    /// "announces" in the error, while null sets no expectation and succeeds.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(LocalWebServer.BigSize, null)]
    [InlineData(LocalWebServer.BigSize - 1, "announces")]
    [InlineData(LocalWebServer.BigSize + 1, "announces")]
    public void An_http_body_streams_to_the_file_only_at_the_expected_length(int? expected, string? error)
    {
        var d = Finish(FileDownload.Start(_server.BaseUrl + "/big", Target, new FileDownloadOptions { ExpectedSize = expected }));

        if (error is null)
        {
            Assert.True(d.Succeeded, d.Error);
            var bytes = File.ReadAllBytes(Target);
            Assert.Equal(LocalWebServer.BigSize, bytes.Length);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), d.Md5Hex);
            Assert.Equal(1f, d.Progress);
        }
        else
        {
            Assert.Contains(error, d.Error);
            Assert.False(File.Exists(Target));
        }
    }

    [Fact]
    public void A_body_above_the_cap_fails_and_leaves_no_file()
    {
        var d = Finish(FileDownload.Start(_server.BaseUrl + "/big", Target, new FileDownloadOptions { MaxBytes = 1000 }));

        Assert.Contains("allowed", d.Error);
        Assert.False(File.Exists(Target));
    }

    [Theory]
    [InlineData("/missing", "HTTP 404")]
    [InlineData("local-missing", "file not found")]
    public void A_missing_body_is_an_error(string what, string error)
    {
        // "local-missing" is a marker that selects a path on disk; the other value is a route
        // appended to the server address.
        var url = what == "local-missing" ? Path.Combine(_t.Persistent, "nope.bin") : _server.BaseUrl + what;
        var d = Finish(FileDownload.Start(url, Target, new FileDownloadOptions()));

        Assert.StartsWith(error, d.Error);
        Assert.False(File.Exists(Target));
    }

    [Fact]
    public void A_local_file_is_copied_with_its_digest()
    {
        var source = _t.WritePersistent("src/data.txt", "packaged data");
        // "packaged data" is 13 ASCII characters, so 13 bytes is the exact size to expect.
        var d = Finish(FileDownload.Start(new Uri(source).AbsoluteUri, Target, new FileDownloadOptions { ExpectedSize = 13 }));

        Assert.True(d.Succeeded, d.Error);
        Assert.Equal("packaged data", File.ReadAllText(Target));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData("packaged data"u8)), d.Md5Hex);
    }
}
