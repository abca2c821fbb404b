using System.Numerics;

namespace CheckpointRush.TrackBuilder;

/// <summary>
/// Reads a track's map as a city: what each cell is, rectangles of like cells, and the mapping
/// from cells to world units (row 0 is the north edge, +Z; column 0 the west edge, −X).
/// </summary>
internal sealed class CityPlan
{
    public const char Road = '.', Block = '#', Grass = 'g', Tree = 't', Plaza = 'p', Water = '~', Bridge = '=',
        Fountain = 'o', Rail = 'r';

    public CityPlan(TrackFile track)
    {
        Track = track;
        Cols = track.Cols;
        RowCount = track.Rows.Count;
        Cell = track.Cell;
        foreach (var row in track.Rows)
            foreach (var ch in row)
                if (!IsKnown(ch))
                    throw new FormatException($"{track.Source}: unknown map character '{ch}'");
    }

    public TrackFile Track { get; }
    public int Cols { get; }
    public int RowCount { get; }
    public float Cell { get; }

    public float Width => Cols * Cell;
    public float Depth => RowCount * Cell;

    public char At(int c, int r) => Track.At(c, r);

    public static bool IsCheckpoint(char ch) => ch is >= 'A' and <= 'Z';

    private static bool IsKnown(char ch) =>
        ch is Road or Block or Grass or Tree or Plaza or Water or Bridge or Fountain or Rail || IsCheckpoint(ch);

    /// <summary>Cars may drive here.</summary>
    public bool Drivable(int c, int r) => At(c, r) is Road or Grass or Tree or Plaza or Bridge;

    public bool RoadLike(int c, int r) => At(c, r) is Road or Bridge;

    public float X(float col) => (col - Cols * 0.5f) * Cell;

    public float Z(float row) => (RowCount * 0.5f - row) * Cell;

    /// <summary>World centre of a rectangle of cells.</summary>
    public Vector2 Centre(CellRect r) => new(X(r.Col + r.W * 0.5f), Z(r.Row + r.H * 0.5f));

    /// <summary>Covers the cells that match with rectangles, greedily: widest first along each row, then as tall as possible.</summary>
    public List<CellRect> Rects(Func<char, bool> match)
    {
        var taken = new bool[Cols, RowCount];
        var list = new List<CellRect>();
        for (int r = 0; r < RowCount; r++)
        {
            for (int c = 0; c < Cols; c++)
            {
                if (taken[c, r] || !match(At(c, r)))
                    continue;
                int w = 1;
                while (c + w < Cols && !taken[c + w, r] && match(At(c + w, r)))
                    w++;
                int h = 1;
                while (r + h < RowCount && RowMatches(c, r + h, w))
                    h++;
                for (int y = r; y < r + h; y++)
                    for (int x = c; x < c + w; x++)
                        taken[x, y] = true;
                list.Add(new CellRect(c, r, w, h));
            }
        }
        return list;

        bool RowMatches(int c0, int row, int w)
        {
            for (int x = c0; x < c0 + w; x++)
                if (taken[x, row] || !match(At(x, row)))
                    return false;
            return true;
        }
    }

    /// <summary>The cells of a checkpoint letter, which must make one 2 × 2 patch.</summary>
    public CellRect CheckpointCells(char letter)
    {
        var cells = new List<(int C, int R)>();
        for (int r = 0; r < RowCount; r++)
            for (int c = 0; c < Cols; c++)
                if (At(c, r) == letter)
                    cells.Add((c, r));
        if (cells.Count != 4)
            throw new FormatException($"{Track.Source}: checkpoint {letter} has {cells.Count} cells, not a 2 x 2 patch");
        int c0 = cells.Min(p => p.C), r0 = cells.Min(p => p.R);
        if (cells.Any(p => p.C > c0 + 1 || p.R > r0 + 1))
            throw new FormatException($"{Track.Source}: checkpoint {letter} is not a 2 x 2 patch");
        return new CellRect(c0, r0, 2, 2);
    }
}

/// <summary>A rectangle of cells: first column and row, width and height in cells.</summary>
internal readonly record struct CellRect(int Col, int Row, int W, int H);
