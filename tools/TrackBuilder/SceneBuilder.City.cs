/*
 * Adds the city's ground plane and its built-up blocks to the scene tree. Blocks covers the map's
 * block cells with rectangles, insets them where Edge finds a street, cuts them into lots with
 * Split and gives each a Height. A second pass turns the lots into building nodes. Random choices
 * draw from the shared _rng, so adding, removing or reordering a draw changes those that come
 * after it.
 */
using System.Numerics;

namespace CheckpointRush.TrackBuilder;

internal sealed partial class SceneBuilder
{
    private const float Sidewalk = 1.6f;

    private void Ground(Node city)
    {
        // Far ground under everything, beyond the map mask.
        city.Add(new Node("Underlay") { Position = new Vector3(0, -0.08f, 0), Scale = new Vector3(900, 1, 900) }
            .With(new Comp("MeshRenderer").Set("Primitive", "Plane").Set("Material", Material("#3B4A45"))));
    }

    /// <summary>Blocks: a sidewalk slab and, on it, buildings of several heights packed edge to edge.</summary>
    private void Blocks(Node city)
    {
        var blocks = _plan.Rects(ch => ch == CityPlan.Block);
        var walks = new List<Vector4>();
        var buildings = new Node("Buildings");
        city.Add(buildings);
        int n = 0;
        // Lots are gathered before any building is made, because the helipad rule needs the
        // tallest height of all.
        var lots = new List<(Vector2 Centre, Vector2 Size, float Height)>();
        foreach (var r in blocks)
        {
            // The slab takes the whole rectangle; only the buildings are inset, which leaves the
            // walkway visible.
            walks.Add(WorldRect(r));
            // Inset only where the block meets something else: neighbouring rectangles of one block touch.
            float west = Edge(r, -1, 0) ? Sidewalk : 0, east = Edge(r, 1, 0) ? Sidewalk : 0;
            float north = Edge(r, 0, -1) ? Sidewalk : 0, south = Edge(r, 0, 1) ? Sidewalk : 0;
            float x0 = _plan.X(r.Col) + west, x1 = _plan.X(r.Col + r.W) - east;
            // Z falls as rows increase, so the north inset is subtracted from the larger z and the
            // south one added to the smaller.
            float z1 = _plan.Z(r.Row) - north, z0 = _plan.Z(r.Row + r.H) + south;
            // The inner Split runs anew for each x span, so the cross cuts differ from one strip
            // to the next.
            foreach (var (ax, bx) in Split(x0, x1))
                foreach (var (az, bz) in Split(z0, z1))
                {
                    var centre = new Vector2((ax + bx) * 0.5f, (az + bz) * 0.5f);
                    lots.Add((centre, new Vector2(bx - ax, bz - az), Height(centre)));
                }
        }
        city.Add(Slabs("Sidewalks", walks, 0.16f, 0.16f, 1.5f, Material("#BFB8AA", "sidewalk.png")));

        float tallest = lots.Count == 0 ? 0 : lots.Max(l => l.Height);
        foreach (var (centre, size, h) in lots)
        {
            n++;
            // Style 2 is possible only above 17 units, at 60%; otherwise it is 0 or 1. The first
            // draw is skipped for lower buildings, so heights affect the later random sequence.
            int style = h > 17 && _rng.NextDouble() < 0.6 ? 2 : _rng.Next(2);
            // The node stands on the ground, so the collider's centre is raised by half the
            // height.
            var node = new Node($"B{n}") { Position = new Vector3(centre.X, 0, centre.Y) }
                .With(new Comp("BoxCollider").Set("Size", new Vector3(size.X, h, size.Y)).Set("Center", new Vector3(0, h * 0.5f, 0)))
                .With(new Comp("Building").Set("m_Size", new Vector3(size.X, h, size.Y)).Set("m_Style", style)
                    .Set("m_Seed", _rng.Next(1, 100000)).Set("m_Wall", Pick(WallColors)).Set("m_Roof", Pick(RoofColors)));
            buildings.Add(node);
            // Small roofs stay empty. Heights are in half units, so several lots can tie for
            // tallest, and each that is at least 10 by 10 gets a helipad.
            if (size.X < 7 || size.Y < 7)
                continue;
            // A few roofs carry something that turns.
            if (h >= tallest - 0.01f && size.X >= 10 && size.Y >= 10)
                node.Add(new Node("Helipad") { Prefab = "Prefabs/Props/helipad.prefab", Position = new Vector3(0, h, 0) });
            else if (_rng.NextDouble() < 0.22)
                node.Add(new Node("Fan") { Prefab = "Prefabs/Props/roof_fan.prefab",
                    Position = new Vector3(Rand(-0.25f, 0.25f) * size.X, h, Rand(-0.25f, 0.25f) * size.Y) });
        }
    }

    /// <summary>Whether the cells beside the rectangle on that side are not block (a street, a park, the edge).</summary>
    private bool Edge(CellRect r, int dx, int dy)
    {
        if (dx != 0)
        {
            // For a rectangle at column 4, 3 wide, this is column 3 or 7. One cell that is not
            // block-like is enough to inset the whole side.
            int c = dx < 0 ? r.Col - 1 : r.Col + r.W;
            for (int y = r.Row; y < r.Row + r.H; y++)
                if (!BlockLike(_plan.At(c, y)))
                    return true;
            return false;
        }
        int row = dy < 0 ? r.Row - 1 : r.Row + r.H;
        for (int x = r.Col; x < r.Col + r.W; x++)
            if (!BlockLike(_plan.At(x, row)))
                return true;
        return false;
    }

    /// <summary>
    /// Checkpoint letters count as block, so buildings stand right up against a bay with no
    /// sidewalk between.
    /// </summary>
    private static bool BlockLike(char ch) => ch == CityPlan.Block || CityPlan.IsCheckpoint(ch);

    /// <summary>Cuts a span into building widths of 8 to 20 units.</summary>
    private IEnumerable<(float, float)> Split(float a, float b)
    {
        float len = b - a;
        // A span of 30 with a draw of 12 gives 2.5, which rounds to the even 2, so lots average
        // 15. A span under 7 stays whole.
        int parts = Math.Max(1, (int)MathF.Round(len / Rand(10f, 16f)));
        if (len / parts < 7f)
            parts = Math.Max(1, (int)(len / 7f));
        float at = a;
        for (int i = 0; i < parts; i++)
        {
            float left = b - at;
            // Widths vary by a quarter around the average. The minimum keeps a run of wide draws
            // from passing b, and the last part takes what is left so the span closes.
            float size = i == parts - 1 ? left : MathF.Min(left, len / parts * Rand(0.75f, 1.25f));
            yield return (at, at + size);
            at += size;
        }
    }

    private float Height(Vector2 at)
    {
        var t = _plan.Track;
        float u = (float)_rng.NextDouble();
        // Squaring favours low buildings: with limits of 6 and 30, a draw of 0.5 gives 12.
        float h = t.MinHeight + (t.MaxHeight - t.MinHeight) * u * u;
        if (t.Downtown is { } d)
        {
            var c = new Vector2(_plan.X(d.Col), _plan.Z(d.Row));
            // Falls from 1 at the downtown cell to 0 at 45% of the map's width. The squared bonus
            // adds up to 80% of the height range, so a centre tower can exceed MaxHeight.
            float near = 1f - Math.Clamp(Vector2.Distance(c, at) / (_plan.Width * 0.45f), 0f, 1f);
            h += near * near * (t.MaxHeight - t.MinHeight) * 0.8f;
        }
        return MathF.Round(h * 2f) / 2f;
    }
}
