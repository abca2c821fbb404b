using System.Numerics;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Collects quads, boxes, cylinders and whole meshes into one mesh, so a track's roads or a
/// block of buildings draw as one piece. Faces follow the engine's winding (clockwise seen
/// from the front) and get flat normals unless a shape is round.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _triangles.Count / 3;

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _triangles.Clear();
    }

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    /// <summary>A triangle of existing vertices, clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>
    /// A flat quad seen from its front: bottom-left, top-left, top-right, bottom-right. Texture
    /// coordinates run from (0,0) at <paramref name="a"/> to <paramref name="uvMax"/> at <paramref name="c"/>.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2? uvMax = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var uv = uvMax ?? Vector2.One;
        int i = AddVertex(a, n, Vector2.Zero, color);
        AddVertex(b, n, new Vector2(0, uv.Y), color);
        AddVertex(c, n, uv, color);
        AddVertex(d, n, new Vector2(uv.X, 0), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A box; with <paramref name="uvPerUnit"/> set, textures repeat once per that many units instead of once per face.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, float uvPerUnit = 0f)
    {
        var h = size * 0.5f;
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);

        void Face(Vector3 n, Vector3 u)
        {
            var r = Vector3.Cross(n, u);
            float hn = MathF.Abs(Vector3.Dot(h, n)), hu = MathF.Abs(Vector3.Dot(h, u)), hr = MathF.Abs(Vector3.Dot(h, r));
            Vector3 P(float sr, float su) => center + Vector3.Transform(n * hn + r * (sr * hr) + u * (su * hu), rotation);
            var uv = uvPerUnit > 0f ? new Vector2(2 * hr / uvPerUnit, 2 * hu / uvPerUnit) : Vector2.One;
            AddQuad(P(-1, -1), P(-1, 1), P(1, 1), P(1, -1), color, uv);
        }
    }

    /// <summary>A flat rectangle in the ground plane facing up, <paramref name="size"/> along x and z.</summary>
    public void AddPlane(Vector3 center, Vector2 size, Color color, float yawDegrees = 0f, Vector2? uvMax = null)
    {
        var rot = Rotation.Euler(0, yawDegrees, 0);
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        Vector3 P(float x, float z) => center + Vector3.Transform(new Vector3(x, 0, z), rot);
        AddQuad(P(-hx, -hz), P(-hx, hz), P(hx, hz), P(hx, -hz), color, uvMax);
    }

    /// <summary>An upright cylinder (or, turned by <paramref name="rotation"/>, any way up) with caps.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments, Quaternion rotation, Color color)
    {
        segments = Math.Max(3, segments);
        float hh = height * 0.5f;
        Vector3 W(Vector3 local) => center + Vector3.Transform(local, rotation);
        Vector3 N(Vector3 local) => Vector3.Transform(local, rotation);
        int side = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float t = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            float u = (float)i / segments;
            AddVertex(W(dir * radius + new Vector3(0, -hh, 0)), N(dir), new Vector2(u, 0), color);
            AddVertex(W(dir * radius + new Vector3(0, hh, 0)), N(dir), new Vector2(u, 1), color);
        }
        for (int i = 0; i < segments; i++)
        {
            // Seen from outside, the next segment lies to the left.
            int right = side + 2 * i, left = right + 2;
            AddTriangle(left, left + 1, right + 1);
            AddTriangle(left, right + 1, right);
        }
        Cap(hh, 1f);
        Cap(-hh, -1f);

        void Cap(float y, float facing)
        {
            var n = N(new Vector3(0, facing, 0));
            int c = AddVertex(W(new Vector3(0, y, 0)), n, new Vector2(0.5f, 0.5f), color);
            for (int i = 0; i <= segments; i++)
            {
                float t = MathF.Tau * i / segments;
                AddVertex(W(new Vector3(MathF.Sin(t) * radius, y, MathF.Cos(t) * radius)), n,
                    new Vector2(0.5f + 0.5f * MathF.Sin(t), 0.5f + 0.5f * MathF.Cos(t)), color);
            }
            for (int i = 0; i < segments; i++)
            {
                if (facing > 0) AddTriangle(c, c + 1 + i, c + 2 + i);
                else AddTriangle(c, c + 2 + i, c + 1 + i);
            }
        }
    }

    /// <summary>A sphere of smooth normals, <paramref name="rings"/> from pole to pole.</summary>
    public void AddSphere(Vector3 center, float radius, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int start = VertexCount;
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                float t = MathF.Tau * i / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(t), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(t));
                AddVertex(center + dir * radius, dir, new Vector2((float)i / segments, 1f - (float)j / rings), color);
            }
        }
        int stride = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int topRight = start + j * stride + i, topLeft = topRight + 1;
                int bottomRight = topRight + stride, bottomLeft = bottomRight + 1;
                if (j > 0) AddTriangle(bottomLeft, topLeft, topRight);
                if (j < rings - 1) AddTriangle(bottomLeft, topRight, bottomRight);
            }
        }
    }

    /// <summary>Copies a mesh in, moved by <paramref name="transform"/> and tinted.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        int offset = VertexCount;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            AddVertex(Vector3.Transform(v[i], transform), n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY,
                i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero,
                (i < mesh.Colors.Length ? mesh.Colors[i] : Color.White) * tint);
        }
        // A mirroring transform turns faces inside out; swap two corners to keep the fronts outside.
        bool mirrored = transform.GetDeterminant() < 0f;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (mirrored) AddTriangle(offset + t[i], offset + t[i + 2], offset + t[i + 1]);
            else AddTriangle(offset + t[i], offset + t[i + 1], offset + t[i + 2]);
        }
    }

    public Mesh ToMesh(string name = "")
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            UV = _uv.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        return mesh;
    }
}
