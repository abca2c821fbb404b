using BenchmarkDotNet.Attributes;
using CheckpointRush.Engine.Prefs;

namespace CheckpointRush.Bench;

/// <summary>
/// Durable preference writes: 10,000 SetInt calls, each with a value the key did not hold,
/// so every one reaches SQLite. Times are per write.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PrefsBenchmarks
{
    public const int Writes = 10_000;
    private const int Keys = 64;

    private readonly string[] _keys = Enumerable.Range(0, Keys).Select(i => $"key{i}").ToArray();
    private string _folder = "";
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cr-bench-prefs-" + Guid.NewGuid().ToString("N")[..12]);
        PlayerPrefs.Open(Path.Combine(_folder, PlayerPrefs.FileName));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = Writes, Description = "PlayerPrefs.SetInt, new value")]
    public void SetInt()
    {
        for (int i = 0; i < Writes; i++)
        {
            // A running counter never repeats a key's value, so the unchanged-value shortcut never applies.
            int n = _next++;
            PlayerPrefs.SetInt(_keys[n % Keys], n);
        }
    }
}
