/*
 * Reads a track's text file into the plain data that the scene is built from. Read goes line by
 * line in two modes: keyword lines, where '#' starts a comment, and the map between 'map' and
 * 'end', where each character is a cell. Need, Num and Dir check values and throw a
 * FormatException naming the path and line. A field keeps its default when its keyword is absent.
 */
using System.Globalization;

namespace CheckpointRush.TrackBuilder;

/// <summary>
/// A track description: a character map of the city (one character per cell) and a few lines
/// for the checkpoints and the moving scenery. See README.md for the format.
/// </summary>
internal sealed class TrackFile
{
    public string Name = "";
    public string Title = "";
    public float Cell = 6f;
    public int Seed = 1;
    public float MinHeight = 7f;
    public float MaxHeight = 22f;

    /// <summary>Buildings grow taller towards this cell (column, row); none when null.</summary>
    public (float Col, float Row)? Downtown;
    /// <summary>
    /// Row 0 is the northernmost. Read pads the rows to one width, which lets Cols look at the
    /// first row alone.
    /// </summary>
    public List<string> Rows = new();
    public List<PointSpec> Points = new();
    public List<LaneSpec> Lanes = new();
    public List<SpinSpec> Spins = new();
    public string Source = "";

    public int Cols => Rows.Count == 0 ? 0 : Rows[0].Length;

    /// <summary>
    /// A cell off the map gives a space instead of throwing, so callers may probe neighbours at the
    /// edge.
    /// </summary>
    public char At(int col, int row) =>
        row < 0 || row >= Rows.Count || col < 0 || col >= Rows[row].Length ? ' ' : Rows[row][col];

    public static TrackFile Read(string path)
    {
        var t = new TrackFile { Source = path };
        var lines = File.ReadAllLines(path);
        bool inMap = false;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            string where = $"{path}:{i + 1}";
            // This branch must come before the comment stripping below, as '#' is an ordinary map
            // character here.
            if (inMap)
            {
                if (line.Trim() == "end") { inMap = false; continue; }
                if (line.Trim().Length == 0)
                    throw new FormatException($"{where}: an empty line inside the map");
                // Trailing blanks go, but leading ones stay, since they hold the columns in place.
                t.Rows.Add(line.TrimEnd());
                continue;
            }
            int hash = line.IndexOf('#');
            var text = (hash >= 0 ? line[..hash] : line).Trim();
            if (text.Length == 0)
                continue;
            var f = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (f[0])
            {
                case "name": t.Name = f[1]; break;
                case "title": t.Title = string.Join(' ', f.Skip(1)); break;
                case "cell": t.Cell = Num(f[1], where); break;
                // The fraction is cut off: 2.9 gives 2.
                case "seed": t.Seed = (int)Num(f[1], where); break;
                case "heights": t.MinHeight = Num(f[1], where); t.MaxHeight = Num(f[2], where); break;
                case "downtown": t.Downtown = (Num(f[1], where), Num(f[2], where)); break;
                case "map": inMap = true; break;
                case "point":
                    Need(f, 3, where);
                    // Only the first character of the letter field is kept, so 'point AB N' makes
                    // checkpoint A.
                    t.Points.Add(new PointSpec(f[1][0], Dir(f[2], where)));
                    break;
                case "lane":
                    // Eight counts the keyword: 'lane boat 0 5 40 5 4 3' is four boats from (0, 5)
                    // to (40, 5) at speed 3.
                    Need(f, 8, where);
                    t.Lanes.Add(new LaneSpec(f[1], Num(f[2], where), Num(f[3], where), Num(f[4], where), Num(f[5], where),
                        (int)Num(f[6], where), Num(f[7], where)));
                    break;
                case "spin":
                    Need(f, 4, where);
                    t.Spins.Add(new SpinSpec(f[1], Num(f[2], where), Num(f[3], where)));
                    break;
                default:
                    throw new FormatException($"{where}: unknown line '{f[0]}'");
            }
        }
        if (inMap)
            throw new FormatException($"{path}: the map has no 'end' line");
        if (t.Rows.Count == 0)
            throw new FormatException($"{path}: no map");
        int width = t.Rows.Max(r => r.Length);
        // Short rows are filled up with '#': beside a row of 5, one of 3 gains two.
        for (int r = 0; r < t.Rows.Count; r++)
            t.Rows[r] = t.Rows[r].PadRight(width, '#');
        if (t.Name.Length == 0)
            t.Name = Path.GetFileNameWithoutExtension(path);
        return t;
    }

    private static void Need(string[] f, int n, string where)
    {
        // The count includes the keyword itself, hence n - 1 in the message.
        if (f.Length < n)
            throw new FormatException($"{where}: '{f[0]}' needs {n - 1} values");
    }

    /// <summary>
    /// The invariant culture keeps 1.5 reading the same on a machine whose locale uses a decimal
    /// comma.
    /// </summary>
    private static float Num(string s, string where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{where}: '{s}' is not a number");

    /// <summary>
    /// Yaw turns clockwise from north, and only capitals match. CheckMouth takes anything but 0, 90
    /// and 180 as west, so a new direction needs a case there too.
    /// </summary>
    private static int Dir(string s, string where) => s switch
    {
        "N" => 0,
        "E" => 90,
        "S" => 180,
        "W" => 270,
        _ => throw new FormatException($"{where}: a mouth faces N, E, S or W, not '{s}'"),
    };
}

/// <summary>A checkpoint: its letter in the map (a 2 × 2 patch) and the way its mouth faces, as a yaw.</summary>
internal sealed record PointSpec(char Letter, int Yaw);

/// <summary>Scenery that streams along a line: kind, from (column, row) to (column, row), pieces, speed.</summary>
internal sealed record LaneSpec(string Kind, float Col0, float Row0, float Col1, float Row1, int Count, float Speed);

/// <summary>A spinner on the ground at (column, row).</summary>
internal sealed record SpinSpec(string Kind, float Col, float Row);
