using BenchmarkDotNet.Attributes;
using CheckpointRush.Game.Assets.Download;

namespace CheckpointRush.Bench;

/// <summary>
/// The version check on a list of 2,000 entries: both files parsed and compared, a tenth of the
/// entries changed, against the floor of splitting the two texts into lines.
/// </summary>
[MemoryDiagnoser]
public class VersionCheckBenchmarks
{
    public const int Entries = 2000;

    private string _local = "";
    private string _server = "";

    [GlobalSetup]
    public void Setup() => (_local, _server) = Lists(Entries);

    /// <summary>A local and a server list of <paramref name="count"/> entries; every tenth digest differs.</summary>
    public static (string Local, string Server) Lists(int count)
    {
        var local = new System.Text.StringBuilder("1.0.3\n");
        var server = new System.Text.StringBuilder("1.0.4\n");
        for (int i = 0; i < count; i++)
        {
            string name = $"DownLoad/AssetBundles/Group{i % 40}/asset_{i:D5}.bytes";
            string md5 = (i * 7919L).ToString("x32");
            local.Append($"{name} {md5} {1000 + i} 1\n");
            server.Append($"{name} {(i % 10 == 0 ? (i * 104729L).ToString("x32") : md5)} {1000 + i} 1\n");
        }
        return (local.ToString(), server.ToString());
    }

    /// <summary>What the check does between reading the two files and starting the downloads.</summary>
    public static int Check(string localText, string serverText)
    {
        var server = VersionFile.ReadEntries(serverText);
        var local = VersionFile.ReadEntries(localText);
        return VersionFile.SameMajorMinor(VersionFile.ReadVersion(localText), VersionFile.ReadVersion(serverText))
            ? VersionCompare.InPlace(local, server).Count
            : 0;
    }

    [Benchmark(Baseline = true, Description = "split both lists into lines")]
    public int Split() => _local.Split('\n').Length + _server.Split('\n').Length;

    [Benchmark(Description = "check 2,000 entries")]
    public int CheckList() => Check(_local, _server);
}
