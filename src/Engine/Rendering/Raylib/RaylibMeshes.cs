/*
 * Caches device meshes on the engine meshes themselves: DeviceHandle holds an Uploaded record and
 * DeviceVersion the mesh version it was built from. Get compares versions and, on a mismatch,
 * frees the old pieces and builds new ones through Split and Upload. Owned lists the live records
 * so that ReleaseAll can free them together. These calls reach the graphics device, so they need
 * its context to be current.
 */
using CheckpointRush.Engine.Mathematics;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Rendering.Raylib;

/// <summary>
/// Keeps each engine mesh's device copy in step with its arrays. The device takes 16-bit
/// indices, so a mesh of more than 65,535 vertices goes up as several pieces.
/// </summary>
internal static class RaylibMeshes
{
    private static readonly List<Uploaded> Owned = new();

    /// <summary>
    /// A class, not a bare array, so that the mesh and Owned share one record and emptying it is
    /// seen through both.
    /// </summary>
    internal sealed class Uploaded
    {
        public RL.Mesh[] Pieces = [];
    }

    public static RL.Mesh[] Get(Mesh mesh)
    {
        if (mesh.DeviceHandle is Uploaded current && mesh.DeviceVersion == mesh.Version)
            return current.Pieces;
        if (mesh.DeviceHandle is Uploaded old)
        {
            // The old copy goes first, so the two never take up device memory together.
            Unload(old);
            Owned.Remove(old);
        }
        mesh.Validate();
        var up = new Uploaded { Pieces = Split(mesh) };
        mesh.DeviceHandle = up;
        // Stamped only after the upload succeeded; if Validate or Split throws, the next Get tries
        // again.
        mesh.DeviceVersion = mesh.Version;
        Owned.Add(up);
        return up.Pieces;
    }

    private static RL.Mesh[] Split(Mesh mesh)
    {
        if (mesh.VertexCount <= MeshPieces.MaxVertices)
            return [Upload(mesh, mesh.Triangles, null)];
        // Too big for 16-bit indices: each run of triangles goes up with its own vertices.
        var pieces = MeshPieces.Split(mesh);
        var result = new RL.Mesh[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
            result[i] = Upload(mesh, pieces[i].Indices, pieces[i].Vertices);
        return result;
    }

    /// <summary>Copies vertices (all, or those listed in <paramref name="vertexOrder"/>) into device-owned arrays and uploads them.</summary>
    private static unsafe RL.Mesh Upload(Mesh mesh, int[] indices, int[]? vertexOrder)
    {
        // For a split mesh n counts the piece's own vertices, not those of the whole mesh.
        int n = vertexOrder?.Length ?? mesh.VertexCount;
        // raylib's allocator is required here because UnloadMesh later frees these arrays with its
        // counterpart.
        var m = new RL.Mesh
        {
            VertexCount = n,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)RL.Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Normals = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Colors = (byte*)RL.Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)RL.Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        var pos = mesh.Vertices;
        var nor = mesh.Normals;
        var uv = mesh.UV;
        var col = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            // Maps a piece's vertex to its source: with vertexOrder [7, 9, 4], i = 2 reads vertex
            // 4.
            int s = vertexOrder is null ? i : vertexOrder[i];
            m.Vertices[i * 3] = pos[s].X;
            m.Vertices[i * 3 + 1] = pos[s].Y;
            m.Vertices[i * 3 + 2] = pos[s].Z;
            // Short or empty attribute arrays are filled in: normals point up, texture coordinates
            // are zero and colours white.
            var nv = s < nor.Length ? nor[s] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = nv.X;
            m.Normals[i * 3 + 1] = nv.Y;
            m.Normals[i * 3 + 2] = nv.Z;
            var t = s < uv.Length ? uv[s] : default;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            var c = s < col.Length ? col[s] : Color.White;
            m.Colors[i * 4] = Byte(c.R);
            m.Colors[i * 4 + 1] = Byte(c.G);
            m.Colors[i * 4 + 2] = Byte(c.B);
            m.Colors[i * 4 + 3] = Byte(c.A);
        }
        // The cast drops high bits without an error, so it relies on Split keeping each piece
        // within 16-bit range.
        for (int i = 0; i < indices.Length; i++)
            m.Indices[i] = (ushort)indices[i];
        RL.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// 0.5 gives 127.5 and rounds to 128; 1.2 gives 306 and is held at 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Unload(Uploaded up)
    {
        foreach (var m in up.Pieces)
            RL.Raylib.UnloadMesh(m);
        // Emptied so that a second Unload of the same record frees nothing twice.
        up.Pieces = [];
    }

    public static void ReleaseAll()
    {
        foreach (var up in Owned)
            Unload(up);
        Owned.Clear();
    }
}
