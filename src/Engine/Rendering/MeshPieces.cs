namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Cuts a mesh into pieces a 16-bit index buffer can hold: runs of whole triangles, each with
/// its own list of the original vertices it uses and indices into that list.
/// </summary>
internal static class MeshPieces
{
    public const int MaxVertices = 65535;

    internal readonly record struct Piece(int[] Vertices, int[] Indices);

    public static List<Piece> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var pieces = new List<Piece>();
        var tris = mesh.Triangles;
        var remap = new Dictionary<int, int>();
        var local = new List<int>();
        var order = new List<int>();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if (order.Count + 3 > maxVertices)
            {
                pieces.Add(new Piece(order.ToArray(), local.ToArray()));
                remap.Clear(); local.Clear(); order.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[i + k];
                if (!remap.TryGetValue(v, out int li))
                {
                    li = order.Count;
                    remap[v] = li;
                    order.Add(v);
                }
                local.Add(li);
            }
        }
        if (local.Count > 0)
            pieces.Add(new Piece(order.ToArray(), local.ToArray()));
        return pieces;
    }
}
