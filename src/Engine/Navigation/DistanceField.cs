namespace CheckpointRush.Engine.Navigation;

/// <summary>
/// Distances to one goal cell from every cell an agent of one radius can reach it from, in
/// tenths of a cell (10 straight, 14 diagonal). Built once per fixed destination, it turns a
/// path search into walking downhill: a few microseconds instead of a search over the grid.
/// </summary>
internal sealed class DistanceField
{
    public const ushort Unreached = ushort.MaxValue;
    private const int Straight = 10, Diagonal = 14;

    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly ushort[] _distance;
    private readonly int _width;

    private DistanceField(int width, ushort[] distance, int goalX, int goalZ)
    {
        _width = width;
        _distance = distance;
        GoalX = goalX;
        GoalZ = goalZ;
    }

    /// <summary>The cell the field runs down to.</summary>
    public int GoalX { get; }

    public int GoalZ { get; }

    public ushort At(int x, int z) => _distance[z * _width + x];

    /// <summary>
    /// Dial's algorithm: a shortest-path search with small integer move costs, whose open list
    /// is a ring of buckets, one per distance, so nothing is sorted.
    /// </summary>
    public static DistanceField Build(int width, int depth, byte[] moves, int goalX, int goalZ)
    {
        int n = width * depth;
        var dist = new ushort[n];
        Array.Fill(dist, Unreached);
        Span<int> offset = [1, -1, width, -width, width + 1, -width + 1, width - 1, -width - 1];
        Span<int> cost = [Straight, Straight, Straight, Straight, Diagonal, Diagonal, Diagonal, Diagonal];
        // One bucket per distance modulo the largest move, each a growable array of cells.
        const int ring = Diagonal + 1;
        var bucket = new int[ring][];
        var count = new int[ring];
        for (int b = 0; b < ring; b++)
            bucket[b] = new int[64];

        int goal = goalZ * width + goalX;
        dist[goal] = 0;
        bucket[0][count[0]++] = goal;
        int pending = 1;
        for (int d = 0; pending > 0; d++)
        {
            int slot = d % ring;
            // Moves cost at least 10, so nothing lands in the bucket being drained.
            var cells = bucket[slot];
            int queued = count[slot];
            count[slot] = 0;
            pending -= queued;
            for (int c = 0; c < queued; c++)
            {
                int i = cells[c];
                if (dist[i] != d)
                    continue; // reached more cheaply since it was queued
                int mask = moves[i];
                for (int k = 0; k < 8; k++)
                {
                    if ((mask & (1 << k)) == 0)
                        continue;
                    int j = i + offset[k];
                    int nd = d + cost[k];
                    if (nd >= dist[j] || nd >= Unreached)
                        continue;
                    dist[j] = (ushort)nd;
                    int to = nd % ring;
                    if (count[to] == bucket[to].Length)
                        Array.Resize(ref bucket[to], bucket[to].Length * 2);
                    bucket[to][count[to]++] = j;
                    pending++;
                }
            }
        }
        return new DistanceField(width, dist, goalX, goalZ);
    }

    /// <summary>
    /// Walks downhill from a reached cell to the goal and keeps the cells where the direction
    /// changes (the ends included), goal last; false when the start is not reached.
    /// </summary>
    public bool Descend(byte[] moves, int sx, int sz, List<int> turns)
    {
        turns.Clear();
        int i = sz * _width + sx;
        if (_distance[i] == Unreached)
            return false;
        int goal = GoalZ * _width + GoalX;
        turns.Add(i);
        int lastDir = -1;
        int guard = _distance.Length;
        while (i != goal && guard-- > 0)
        {
            int mask = moves[i];
            int best = -1, bestDist = int.MaxValue;
            int x = i % _width, z = i / _width;
            // Straight moves first, so ties prefer them and the walk stays close to a straight line.
            for (int k = 0; k < 8; k++)
            {
                if ((mask & (1 << k)) == 0)
                    continue;
                int j = (z + Dz[k]) * _width + x + Dx[k];
                int dj = _distance[j];
                if (dj < bestDist || (dj == bestDist && k == lastDir))
                {
                    bestDist = dj;
                    best = k;
                }
            }
            if (best < 0 || bestDist >= _distance[i])
                return false; // a broken field; the caller searches instead
            if (best != lastDir && lastDir >= 0)
                turns.Add(i);
            lastDir = best;
            i = (z + Dz[best]) * _width + x + Dx[best];
        }
        turns.Add(goal);
        return i == goal;
    }
}
