/*
 * Builds simple solid and flat shapes in code and hands them to mesh renderers. On waking, the
 * component asks the static Get for the mesh of its shape and parameter; Get answers from a locked
 * cache and calls Build only for a pair it has not met. Build fixes the proportions of the shape
 * and gathers its geometry in one MeshBuilder. Cone, slab and wedge faces go through Quad or Tri,
 * which pick the winding from a facing direction, so the shape code need not order corners by
 * hand.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.Race.Fx;

/// <summary>Gives the mesh renderer on its object one of the extra shapes; each shape is built once and shared.</summary>
public sealed class ProcMesh : Behaviour
{
    /// <summary>
    /// The key holds the parameter as given, before Build clamps it. The mesh is shared by every
    /// user of the pair, so changing one in place changes them all.
    /// </summary>
    private static readonly Dictionary<(ProcShape, float), Mesh> Cache = new();

    public ProcShape m_Shape;

    /// <summary>Ring: inner diameter as a fraction of the outer. Chevron: arm width as a fraction of the length.</summary>
    public float m_Param = 0.7f;

    /// <summary>
    /// Shape and parameter are read only here, so they must be set before the object wakes; later
    /// changes leave the renderer's mesh as it is.
    /// </summary>
    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null)
            r.Mesh = Get(m_Shape, m_Param);
    }

    public static Mesh Get(ProcShape shape, float param)
    {
        // The lock also covers Build, so two threads asking for the same pair cannot both build
        // it.
        lock (Cache)
        {
            if (!Cache.TryGetValue((shape, param), out var mesh))
                Cache[(shape, param)] = mesh = Build(shape, param);
            return mesh;
        }
    }

    private static Mesh Build(ProcShape shape, float param)
    {
        var b = new MeshBuilder();
        var white = Color.White;
        switch (shape)
        {
            case ProcShape.Chevron:
                Chevron(b, Math.Clamp(param, 0.1f, 0.9f), white);
                break;
            case ProcShape.Cone:
                Cone(b, Vector3.Zero, 0.5f, 1f, 20, white);
                break;
            case ProcShape.Ring:
                // The clamp keeps the hole smaller than the rim, so some band is left: 0.7 gives
                // radii 0.35 and 0.5.
                Ring(b, Math.Clamp(param, 0f, 0.98f) * 0.5f, 0.5f, 40, white);
                break;
            case ProcShape.Wedge:
                Wedge(b, white);
                break;
            case ProcShape.DownArrow:
                b.AddBox(new Vector3(0f, 0.72f, 0f), new Vector3(0.34f, 0.56f, 0.34f), Quaternion.Identity, white);
                // The negative height points the head down from y = 0.44 to a tip at y = 0, which
                // puts the node's origin at the point of the arrow. Four segments make it a
                // pyramid.
                Cone(b, new Vector3(0f, 0.44f, 0f), 0.5f, -0.44f, 4, white);
                break;
        }
        var mesh = b.ToMesh("Proc" + shape);
        return mesh;
    }

    /// <summary>A cone from a base circle at <paramref name="baseCentre"/> to a tip <paramref name="height"/> above (below when negative).</summary>
    private static void Cone(MeshBuilder b, Vector3 baseCentre, float radius, float height, int segments, Color c)
    {
        var tip = baseCentre + new Vector3(0f, height, 0f);
        var capFacing = new Vector3(0f, -MathF.Sign(height), 0f);
        for (int i = 0; i < segments; i++)
        {
            float t0 = MathF.Tau * i / segments, t1 = MathF.Tau * (i + 1) / segments;
            var p0 = baseCentre + new Vector3(MathF.Sin(t0), 0f, MathF.Cos(t0)) * radius;
            var p1 = baseCentre + new Vector3(MathF.Sin(t1), 0f, MathF.Cos(t1)) * radius;
            // Points outwards, square to the slope: about one radius out and radius²/height
            // towards the tip. Radius 0.5 and height 1 give 0.25 up for 0.5 out. Tri uses only its
            // sign, so the small error of the chord's midpoint does no harm. The height must not
            // be zero, as it divides here.
            var side = (p0 + p1) * 0.5f - baseCentre - capFacing * (radius * radius / MathF.Abs(height));
            Tri(b, p0, p1, tip, side, c);
            Tri(b, p0, p1, baseCentre, capFacing, c);
        }
    }

    private static void Ring(MeshBuilder b, float inner, float outer, int segments, Color c)
    {
        for (int i = 0; i < segments; i++)
        {
            float t0 = MathF.Tau * i / segments, t1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(t0), 0f, MathF.Cos(t0));
            var d1 = new Vector3(MathF.Sin(t1), 0f, MathF.Cos(t1));
            // This corner order turns the front up (+Y). The ring is a single flat layer with no
            // underside.
            b.AddQuad(d0 * inner, d0 * outer, d1 * outer, d1 * inner, c);
        }
    }

    private static void Chevron(MeshBuilder b, float arm, Color c)
    {
        // Two slanted bars meeting at the tip (0, 0, 0.5), as thin slabs.
        const float h = 0.12f;
        var tip = new Vector3(0f, 0f, 0.5f);
        foreach (float side in new[] { -1f, 1f })
        {
            var outer = new Vector3(0.5f * side, 0f, -0.5f);
            var dir = Vector3.Normalize(tip - outer);
            // Multiplying by the side mirrors the normal, making the two bars mirror images. Their
            // corners then run in opposite directions, which Quad evens out.
            var normal = new Vector3(-dir.Z, 0f, dir.X) * side;
            float w = arm * 0.5f;
            var a = outer;
            var bb = tip;
            var a2 = outer - normal * w;
            var b2 = tip - normal * w * 1.3f;
            Slab(b, a, bb, b2, a2, h, c);
        }
    }

    /// <summary>A flat four-cornered slab of height <paramref name="h"/> on the ground plane.</summary>
    private static void Slab(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float h, Color c)
    {
        var up = new Vector3(0f, h, 0f);
        // Only the top and the four sides are built; the slab is open underneath.
        Quad(b, p0 + up, p1 + up, p2 + up, p3 + up, c, Vector3.UnitY);
        Vector3[] ring = [p0, p1, p2, p3];
        for (int i = 0; i < 4; i++)
        {
            var x = ring[i];
            var y = ring[(i + 1) % 4];
            var mid = (x + y) * 0.5f;
            var centre = (p0 + p1 + p2 + p3) * 0.25f;
            // From the slab's centre to the middle of the edge is outwards, whichever way the
            // corners run.
            Quad(b, x, x + up, y + up, y, c, mid - centre);
        }
    }

    private static void Wedge(MeshBuilder b, Color c)
    {
        // Back edge full height, front edge at the bottom: the slope faces forward and up.
        var bl = new Vector3(-0.5f, -0.5f, -0.5f); var br = new Vector3(0.5f, -0.5f, -0.5f);
        var fl = new Vector3(-0.5f, -0.5f, 0.5f); var fr = new Vector3(0.5f, -0.5f, 0.5f);
        var tl = new Vector3(-0.5f, 0.5f, -0.5f); var tr = new Vector3(0.5f, 0.5f, -0.5f);
        Quad(b, tl, tr, fr, fl, c, new Vector3(0f, 1f, 1f));
        Quad(b, bl, tl, tr, br, c, -Vector3.UnitZ);
        Quad(b, bl, br, fr, fl, c, -Vector3.UnitY);
        Tri(b, bl, fl, tl, -Vector3.UnitX, c);
        Tri(b, br, tr, fr, Vector3.UnitX, c);
    }

    /// <summary>A quad with its front turned towards <paramref name="facing"/>.</summary>
    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color c, Vector3 facing)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        // Reversing all four corners flips the front but keeps them in order round the outline;
        // swapping just two would cross the quad. The corners must already follow the outline.
        if (Vector3.Dot(n, facing) < 0f)
            b.AddQuad(p3, p2, p1, p0, c);
        else
            b.AddQuad(p0, p1, p2, p3, c);
    }

    /// <summary>A triangle with flat shading, its front turned towards <paramref name="facing"/>.</summary>
    private static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 facing, Color c)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), facing) < 0f)
            (p1, p2) = (p2, p1);
        // Computed after the swap, so the normal agrees with the final winding. A triangle without
        // area has no valid normal here.
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        // Each triangle gets its own three vertices, since shared ones could not carry a different
        // normal per face.
        int i = b.AddVertex(p0, n, Vector2.Zero, c);
        b.AddVertex(p1, n, new Vector2(1, 0), c);
        b.AddVertex(p2, n, new Vector2(0, 1), c);
        b.AddTriangle(i, i + 1, i + 2);
    }
}
