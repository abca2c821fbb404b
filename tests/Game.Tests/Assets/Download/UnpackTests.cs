/*
 * Checks when packaged files are copied into the writable folder, and what happens to entries that
 * cannot be copied. ListOf writes a version list with true digests, and Package adds that list to
 * the files it describes, so the rig starts with a consistent install. After rig.Run the tests
 * compare the local files, the local list, the log lines and the decompress callbacks.
 */
using System.Text;

namespace CheckpointRush.Game.Tests.Assets.Download;

/// <summary>The packaged data reaches the writable folder on the first start, and again under a newer install.</summary>
public sealed class UnpackTests
{
    private const string A = "DownLoad/Datas/A.txt";
    private const string B = "Audio/b.bytes";

    /// <summary>
    /// Sizes are UTF-8 bytes, not characters. For A with "packaged a" the line is the name, the
    /// digest, 10 and the flag 1, separated by spaces.
    /// </summary>
    private static string ListOf(string version, params (string Name, string Text)[] files)
    {
        var sb = new StringBuilder(version).Append('\n');
        foreach (var (name, text) in files)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            sb.Append($"{name} {UpdateServer.Md5(bytes)} {bytes.Length} 1\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The list goes last because the first-start test reads it back as packaged[^1].
    /// </summary>
    private static (string, string)[] Package(string version, params (string Name, string Text)[] files) =>
        [.. files, ("VersionFile.txt", ListOf(version, files))];

    [Fact]
    public async Task The_first_start_copies_the_packaged_entries_and_their_list()
    {
        var packaged = Package("1.0.0", (A, "packaged a"), (B, "packaged b"));
        await using var rig = await HotUpdateRig.StartAsync(packaged);
        rig.Server.Publish("1.0.0", ServedEntry.Text(A, "packaged a"), ServedEntry.Text(B, "packaged b"));

        Assert.True(rig.Run());

        Assert.Equal("packaged a", rig.ReadLocal(A));
        Assert.Equal("packaged b", rig.ReadLocal(B));
        Assert.Equal(packaged[^1].Item2, rig.ReadLocal("VersionFile.txt"));
        Assert.Equal(2, rig.DecompressCount);
        Assert.Equal(2, rig.Decompressed);
        Assert.Equal(["Unpack the resources", "decompressing files 1/2", "decompressing files 2/2"],
            rig.Log.Lines.Where(l => l.StartsWith("Unpack") || l.StartsWith("decompressing")));
        // The unpacked list is up to date with the server: nothing is downloaded.
        Assert.Empty(rig.Server.EntryRequests());
        Assert.Empty(rig.TemporaryFiles());
    }

    [Fact]
    public async Task An_unreadable_or_refused_packaged_entry_is_logged_and_skipped()
    {
        // Two of the four entries are good, one is listed without a file, and one points outside
        // the writable folder. The faulty one in the middle shows that copying goes on after an
        // error.
        var list = ListOf("1.0.0", (A, "packaged a"), ("DownLoad/missing.txt", "x"), (B, "packaged b")) + "../outside.txt 0 0 1\n";
        await using var rig = await HotUpdateRig.StartAsync((A, "packaged a"), (B, "packaged b"), ("VersionFile.txt", list));

        Assert.True(rig.Run());

        Assert.Equal("packaged a", rig.ReadLocal(A));
        Assert.Equal("packaged b", rig.ReadLocal(B));
        Assert.Equal(2, rig.Log.Warnings.Count(w => w.StartsWith("unpack error: ")));
        Assert.False(File.Exists(Path.Combine(rig.Game.Root, "outside.txt")));
        // Skipped entries count as processed too: 2 copies and 2 warnings still make 4 callbacks,
        // so a progress display reaches its end.
        Assert.Equal(4, rig.Decompressed);
    }

    /// <summary>
    /// Against local 1.0.3, a change in the first or second number unpacks again. 1.0.9 and 1.0.1
    /// differ only in the third, so the downloaded data is kept, whether the install is higher or
    /// lower there.
    /// </summary>
    [Theory]
    [InlineData("1.0.3", "1.1.0", true)]
    [InlineData("1.0.3", "2.0.0", true)]
    [InlineData("1.0.3", "1.0.9", false)]
    [InlineData("1.0.3", "1.0.1", false)]
    public async Task A_newer_install_unpacks_again_when_its_major_or_minor_version_differs(string local, string installed, bool unpacks)
    {
        await using var rig = await HotUpdateRig.StartAsync(Package(installed, (A, "installed a")));
        rig.WriteLocalData(local, (A, "downloaded a"));

        Assert.True(rig.Run());

        Assert.Equal(unpacks ? "installed a" : "downloaded a", rig.ReadLocal(A));
        Assert.StartsWith((unpacks ? installed : local) + "\n", rig.ReadLocal("VersionFile.txt"));
        Assert.Equal(unpacks, rig.Log.Lines.Contains("Unpack the resources"));
        Assert.Equal(!unpacks, rig.Log.Lines.Contains("InitCheckVersion"));
    }
}
