namespace CheckpointRush.SoundSynth.Music;

/// <summary>One note or chord of a part, placed in beats from the start of the loop.</summary>
public readonly record struct NoteEvent(double Beat, double Beats, int[] Midi, double Vel);

/// <summary>
/// A tiny text notation for parts, written by hand in the song files:
/// "A4:1 C5:.5 r:.5 F3+A3:2 | ..." — pitch (or r for a rest, + for a chord), colon, length
/// in beats, optional @velocity. A bar line checks that the bar is full, which catches
/// most slips while composing.
/// </summary>
public static class Score
{
    public static List<NoteEvent> Part(string text, int beatsPerBar = 4, double startBeat = 0)
    {
        var list = new List<NoteEvent>();
        double beat = startBeat, barStart = startBeat;
        int bar = 1;
        foreach (string raw in text.Replace("|", " | ").Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|")
            {
                CheckBar(beat - barStart, beatsPerBar, bar, text);
                barStart = beat;
                bar++;
                continue;
            }
            string tok = raw;
            double vel = 1;
            int at = tok.IndexOf('@');
            if (at >= 0)
            {
                vel = double.Parse(tok[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                tok = tok[..at];
            }
            int colon = tok.IndexOf(':');
            if (colon < 0) throw new FormatException($"note without length: '{raw}'");
            double len = double.Parse(tok[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            string pitch = tok[..colon];
            if (pitch != "r")
                list.Add(new NoteEvent(beat, len, pitch.Split('+').Select(Midi).ToArray(), vel));
            beat += len;
        }
        if (beat > barStart) CheckBar(beat - barStart, beatsPerBar, bar, text);
        return list;
    }

    private static void CheckBar(double beats, int beatsPerBar, int bar, string text)
    {
        if (Math.Abs(beats - beatsPerBar) > 1e-9)
            throw new FormatException($"bar {bar} holds {beats} beats, not {beatsPerBar}: {text[..Math.Min(40, text.Length)]}...");
    }

    private static readonly int[] Semis = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>Note name to MIDI number: C4 = 60, A4 = 69; sharps '#', flats 'b'.</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2 || char.ToUpperInvariant(name[0]) is < 'A' or > 'G') throw new FormatException($"bad note name '{name}'");
        int semi = Semis[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semi += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semi;
    }

    /// <summary>Drum steps: '.' silent, 'x' full, 'o' soft, '1'-'9' tenths of full.</summary>
    public static IEnumerable<(int Step, double Vel)> Steps(string pattern)
    {
        int step = 0;
        foreach (char c in pattern)
        {
            if (c == ' ') continue;
            double v = c switch
            {
                'x' => 1.0,
                'o' => 0.55,
                '.' => 0,
                >= '1' and <= '9' => (c - '0') / 10.0,
                _ => throw new FormatException($"bad step '{c}'"),
            };
            if (v > 0) yield return (step, v);
            step++;
        }
    }
}

/// <summary>A chord symbol such as "Am7", "Fmaj7", "G7sus4" or "E".</summary>
public sealed class Chord
{
    public readonly int Root;          // pitch class, C = 0
    public readonly int[] Intervals;   // semitones above the root
    public readonly string Symbol;

    private Chord(string symbol, int root, int[] intervals)
    {
        Symbol = symbol;
        Root = root;
        Intervals = intervals;
    }

    public static Chord Parse(string symbol)
    {
        int n = 1;
        while (n < symbol.Length && (symbol[n] == '#' || symbol[n] == 'b')) n++;
        int root = ((Score.Midi(symbol[..n] + "0") % 12) + 12) % 12;
        int[] iv = symbol[n..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "6" => [0, 4, 7, 9],
            "sus4" => [0, 5, 7],
            "7sus4" => [0, 5, 7, 10],
            "sus2" => [0, 2, 7],
            "add9" => [0, 4, 7, 14],
            "dim" => [0, 3, 6],
            var q => throw new FormatException($"unknown chord quality '{q}' in '{symbol}'"),
        };
        return new Chord(symbol, root, iv);
    }

    /// <summary>One bar per symbol; '|' may separate groups for readability.</summary>
    public static Chord[] Bars(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").Select(Parse).ToArray();

    /// <summary>The root in [lo, lo+12).</summary>
    public int RootIn(int lo) => lo + (((Root - lo) % 12) + 12) % 12;

    /// <summary>Every chord tone folded into [lo, lo+12), low to high: a close voicing in a fixed register.</summary>
    public int[] Voicing(int lo) =>
        Intervals.Select(i => lo + (((Root + i - lo) % 12) + 12) % 12).Distinct().OrderBy(x => x).ToArray();

    /// <summary>All chord tones in [lo, hi), for arpeggios.</summary>
    public int[] Tones(int lo, int hi)
    {
        var set = new HashSet<int>(Intervals.Select(i => ((Root + i) % 12 + 12) % 12));
        return Enumerable.Range(lo, hi - lo).Where(m => set.Contains(m % 12)).ToArray();
    }
}
