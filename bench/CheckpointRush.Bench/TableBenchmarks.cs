/*
 * Setup reads the language file from the output folder once and keeps its text, a parsed table and
 * the row ids. The benchmarks therefore measure work in memory, without disk access. Parse builds
 * a new table on each call, while LookUpAll reads the shared one.
 */
using BenchmarkDotNet.Attributes;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Bench;

/// <summary>
/// Parsing the language table, the largest of the four, against the floor of just splitting and
/// trimming its lines.
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private string _text = "";
    private BaseData _parsed = new();
    private int[] _ids = [];

    [GlobalSetup]
    public void Setup()
    {
        _text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "DownLoad", "Datas", LanguageData.TableFile));
        _parsed.LoadText(LanguageData.TableFile, _text);
        // Ids are resolved here, row by row, to keep GetID out of the lookup's time.
        _ids = Enumerable.Range(0, _parsed.GetDataNum()).Select(i => _parsed.GetID(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
    }

    [Benchmark(Baseline = true, Description = "split and trim lines")]
    public int SplitLines()
    {
        int n = 0;
        foreach (var line in _text.Split('\n'))
            if (line.Trim().Length > 0)
                n++;
        return n;
    }

    [Benchmark(Description = "parse Language.txt")]
    public int Parse()
    {
        var data = new BaseData();
        data.LoadText(LanguageData.TableFile, _text);
        return data.GetDataNum();
    }

    [Benchmark(Description = "look up every text in one language")]
    public int LookUpAll()
    {
        int length = 0;
        foreach (int id in _ids)
            length += _parsed.GetText(id, "English").Length;
        // Returning the summed length uses each text, so the lookups can't be optimised away.
        return length;
    }
}
