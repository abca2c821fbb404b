/*
 * Checks mesh geometry: the built-in primitives, the builder that combines shapes, normal
 * calculation, validation and the splitting of large meshes. Most tests get a mesh from Primitives
 * or MeshBuilder and compare counts, bounds, normals or winding with values worked out by hand.
 * The tests that judge facing go through ForEachTriangle, which hands each triangle's corners and
 * stored normals to a callback. Near supplies the tolerance wherever vectors come out of rounded
 * arithmetic.
 */
using System.Numerics;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Counts include corners repeated for seams and hard edges. A 24-sided cylinder has two side
    /// rings of 25, since the first corner is repeated to close the seam, and two caps of 26, which
    /// makes 102 vertices. The sphere has 13 rings of 25, or 325 vertices; its 12 bands would give
    /// 576 triangles, but the two pole bands have one triangle per segment, leaving 528.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Box, 24, 12)]
    [InlineData(PrimitiveType.Plane, 4, 2)]
    [InlineData(PrimitiveType.Quad, 4, 2)]
    [InlineData(PrimitiveType.Cylinder, 2 * 25 + 2 * 26, 2 * 24 + 2 * 24)]
    [InlineData(PrimitiveType.Sphere, 13 * 25, 2 * 24 * 11)]
    public void Primitives_have_their_counts_and_unit_size(PrimitiveType type, int vertices, int triangles)
    {
        var mesh = Primitives.Get(type)!;
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        mesh.Validate();
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        var size = mesh.Bounds.Size;
        Assert.Equal(1f, size.X, 4);
        // A plane lies flat in Y and a quad flat in Z, so that one extent is zero while the others
        // stay 1.
        Assert.Equal(type is PrimitiveType.Plane ? 0f : 1f, size.Y, 4);
        Assert.Equal(type is PrimitiveType.Quad ? 0f : 1f, size.Z, 4);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center, new Near(1e-5f));
    }

    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Sphere)]
    public void Closed_primitives_face_outwards(PrimitiveType type)
    {
        var mesh = Primitives.Get(type)!;
        // The outward test works because these shapes are convex and centred on the origin: a
        // triangle's centroid then also points away from the middle, and a face wound the wrong
        // way gives a negative dot product.
        ForEachTriangle(mesh, (a, b, c, na, nb, nc) =>
        {
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"triangle at {centroid} faces in");
            // Stored normals agree with the winding.
            Assert.True(Vector3.Dot(face, na + nb + nc) > 0f);
        });
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_their_way(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Primitives.Get(type)!;
        var want = new Vector3(x, y, z);
        Assert.All(mesh.Normals, n => Assert.Equal(want, n));
        // Normals and winding are checked apart, because either could be turned round without the
        // other.
        ForEachTriangle(mesh, (a, b, c, _, _, _) => Assert.Equal(want, Vector3.Normalize(Vector3.Cross(b - a, c - a)), new Near(1e-5f)));
    }

    /// <summary>
    /// Every caller gets the same shared instance, so a write to it has to throw or it would alter
    /// the shape for everyone. Cube is an alias that returns the very same object as Box, and None
    /// gives null.
    /// </summary>
    [Fact]
    public void Shared_primitives_cannot_be_changed()
    {
        var box = Primitives.Get(PrimitiveType.Box)!;
        Assert.True(box.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => box.Vertices = []);
        Assert.Same(box, Primitives.Get(PrimitiveType.Cube));
        Assert.Null(Primitives.Get(PrimitiveType.None));
    }

    [Fact]
    public void Builder_combines_shapes_into_one_mesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 5, 0), new Vector3(10, 10, 10), Quaternion.Identity, Color.Red, uvPerUnit: 2f);
        b.AddPlane(new Vector3(20, 0, 0), new Vector2(8, 4), Color.Gray);
        b.AddCylinder(new Vector3(-20, 1, 0), 1f, 2f, 8, Quaternion.Identity, Color.White);
        var mesh = b.ToMesh("block");
        mesh.Validate();
        Assert.Equal(24 + 4 + (2 * 9 + 2 * 10), mesh.VertexCount);
        Assert.Equal(12 + 2 + (16 + 16), mesh.TriangleCount);
        // The box spans -5 to 5 in X and Z and 0 to 10 in Y. The plane reaches X = 24 (20 plus
        // half of 8), and the cylinder reaches X = -21 (centre -20, radius 1).
        Assert.Equal(Bounds.FromMinMax(new Vector3(-21, 0, -5), new Vector3(24, 10, 5)), mesh.Bounds);
        Assert.Equal(Color.Red, mesh.Colors[0]);
        // Tiled by size: a 10-unit face repeats its texture five times at 2 units per repeat.
        Assert.Equal(5f, mesh.UV.Take(24).Max(uv => uv.X), 4);
    }

    [Fact]
    public void Mirrored_copy_still_faces_outwards()
    {
        var b = new MeshBuilder();
        // A negative scale on one axis turns the winding inside out, so AddMesh must reverse the
        // triangles to keep them facing outwards. Scale comes before translation, which puts the
        // box's centre at X = 3.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0);
        b.AddMesh(Primitives.Get(PrimitiveType.Box)!, mirror, Color.White);
        var mesh = b.ToMesh();
        var centre = new Vector3(3, 0, 0);
        ForEachTriangle(mesh, (a, bb, c, na, _, _) =>
        {
            var face = Vector3.Cross(bb - a, c - a);
            // The centroid is measured from the moved centre; measured from the origin it would
            // say nothing about facing.
            Assert.True(Vector3.Dot(face, (a + bb + c) / 3f - centre) > 0f);
            Assert.True(Vector3.Dot(face, na) > 0f);
        });
    }

    [Fact]
    public void Recalculated_normals_follow_the_winding()
    {
        // For the first triangle the edges are (0,0,1) and (1,0,1), whose cross product is
        // (0,1,0), so this order faces up.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n, new Near(1e-6f)));
        int version = mesh.Version;
        // Swapping two corners of each triangle turns the face down. The assignment alone must
        // raise Version, which is compared before the normals are calculated again.
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        Assert.True(mesh.Version > version);
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitY, n, new Near(1e-6f)));
    }

    /// <summary>
    /// Two indices do not make a triangle, and index 7 lies beyond the three vertices, whose valid
    /// range is 0 to 2. The message has to say which rule was broken.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number")]
    [InlineData(new[] { 0, 1, 7 }, "outside")]
    public void ValidateNamesWhatIsWrong(int[] triangles, string words)
    {
        var mesh = new Mesh { Name = "bad", Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Triangles = triangles };
        var e = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void Validate_rejects_attributes_of_the_wrong_length()
    {
        // One UV for three vertices: an attribute array that is filled must match the vertex
        // count.
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Triangles = [0, 1, 2], UV = [Vector2.Zero] };
        Assert.Throws<InvalidOperationException>(mesh.Validate);
    }

    [Theory]
    [InlineData(600, 65535)]   // one box is 24 vertices: 14,400 in all, one piece
    [InlineData(3000, 65535)]  // 72,000 vertices: two pieces
    [InlineData(50, 100)]      // small pieces, to see many cuts
    public void BigMeshesSplitIntoPiecesThatKeepEveryTriangle(int boxes, int maxVertices)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < boxes; i++)
            b.AddBox(new Vector3(i * 2, 0, 0), Vector3.One, Quaternion.Identity, Color.White);
        var mesh = b.ToMesh("city");
        var pieces = MeshPieces.Split(mesh, maxVertices);
        // Division rounded up: 1,200 vertices at 100 per piece need at least 12 pieces, and 72,000
        // at 65,535 need 2.
        int least = (mesh.VertexCount + maxVertices - 1) / maxVertices;
        Assert.InRange(pieces.Count, least, least + 1); // a cut may split a quad and copy its shared corners
        var rebuilt = new List<int>();
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Vertices.Length, 3, maxVertices);
            Assert.Equal(0, piece.Indices.Length % 3);
            Assert.All(piece.Indices, i => Assert.InRange(i, 0, piece.Vertices.Length - 1));
            // A piece's Vertices are indices into the source mesh and its Indices point into that
            // list. Looking one up through the other gives the source indices back, which must
            // match in order as well as in content.
            rebuilt.AddRange(piece.Indices.Select(i => piece.Vertices[i]));
        }
        Assert.Equal(mesh.Triangles, rebuilt);
    }

    private delegate void TriangleCheck(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc);

    /// <summary>
    /// Walks the index array three at a time and passes on positions and normals looked up by the
    /// same index. The limit is on the squared length of the cross product, so 1e-12 means a length
    /// of 1e-6.
    /// </summary>
    private static void ForEachTriangle(Mesh mesh, TriangleCheck check)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f)
                continue; // pole triangles of the sphere are skipped when built; none here are degenerate
            check(a, b, c, n[t[i]], n[t[i + 1]], n[t[i + 2]]);
        }
    }

    private sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, since two
        /// near vectors could hash apart. A constant keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
