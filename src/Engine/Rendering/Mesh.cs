using System.Numerics;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Triangles on the CPU: positions, normals, texture coordinates, vertex colours and indices.
/// A triangle's front is the side from which its corners run clockwise (with +Y up, +Z forward
/// and +X right, the normal of (a, b, c) is (b − a) × (c − a)). Change the arrays, then call
/// <see cref="MarkChanged"/>; the device copy is rebuilt on the next draw.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public string Name { get; set; } = "";

    public Vector3[] Vertices { get => _vertices; set { Writable(); _vertices = value ?? []; MarkChanged(); } }

    public Vector3[] Normals { get => _normals; set { Writable(); _normals = value ?? []; MarkChanged(); } }

    /// <summary>Texture coordinates; v = 0 is the bottom row of the texture.</summary>
    public Vector2[] UV { get => _uv; set { Writable(); _uv = value ?? []; MarkChanged(); } }

    /// <summary>Per-vertex colours (multiplied with the material colour); empty means white.</summary>
    public Color[] Colors { get => _colors; set { Writable(); _colors = value ?? []; MarkChanged(); } }

    /// <summary>Three indices per triangle.</summary>
    public int[] Triangles { get => _triangles; set { Writable(); _triangles = value ?? []; MarkChanged(); } }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by every change, so the device knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Shared meshes (the primitives) must not be changed; they throw instead.</summary>
    public bool IsReadOnly { get; private set; }

    public void MarkChanged()
    {
        Writable();
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    /// <summary>Checks the arrays agree: indices in range, optional arrays empty or one per vertex.</summary>
    public void Validate()
    {
        int n = _vertices.Length;
        if (_triangles.Length % 3 != 0)
            throw new InvalidOperationException($"Mesh '{Name}': {_triangles.Length} indices is not a whole number of triangles.");
        foreach (int i in _triangles)
            if ((uint)i >= (uint)n)
                throw new InvalidOperationException($"Mesh '{Name}': index {i} is outside its {n} vertices.");
        if (_normals.Length is not 0 && _normals.Length != n) throw Mismatch("normals", _normals.Length);
        if (_uv.Length is not 0 && _uv.Length != n) throw Mismatch("uv", _uv.Length);
        if (_colors.Length is not 0 && _colors.Length != n) throw Mismatch("colors", _colors.Length);
        InvalidOperationException Mismatch(string what, int count) => new($"Mesh '{Name}': {count} {what} for {n} vertices.");
    }

    internal void Freeze() => IsReadOnly = true;

    private void Writable()
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"Mesh '{Name}' is shared and cannot be changed; build your own with MeshBuilder.");
    }

    /// <summary>The device-side copy, owned by the graphics backend.</summary>
    internal object? DeviceHandle { get; set; }

    internal int DeviceVersion { get; set; } = -1;
}
