/*
 * Turns a size, a style, a seed and two colours into three child objects for walls, roof and
 * shadow, each with its own renderer and generated mesh. Awake does this once and reads the fields
 * only then, so later changes to them do not alter the look. The mesh builders are static and work
 * in the building's local space, with y = 0 at the ground and x and z centred on the footprint.
 * The shadow also needs the sun offset from SunShadow, which ShadowMesh sweeps into one polygon
 * with the help of ConvexHull.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Assets;

namespace CheckpointRush.Game.Race.Track;

/// <summary>
/// A city building made from its size and a seed: walls with a window texture, a roof with a
/// rim and rooftop clutter. The scene holds only the numbers; the look is built when it wakes.
/// </summary>
public sealed class Building : Behaviour
{
    /// <summary>Facade textures by style.</summary>
    internal static readonly string[] Facades =
    [
        "Textures/facade_office.png",
        "Textures/facade_flats.png",
        "Textures/facade_shops.png",
    ];

    /// <summary>Footprint x, height, footprint z; the object stands on the ground at its base centre.</summary>
    public Vector3 m_Size = new(10f, 12f, 10f);
    /// <summary>
    /// Picks the facade by remainder, so it may run past the list: with three textures, 4 and -4
    /// both give index 1.
    /// </summary>
    public int m_Style;
    /// <summary>
    /// Feeds the rooftop clutter only; walls and shadow do not depend on it.
    /// </summary>
    public int m_Seed;
    /// <summary>
    /// Tints the facade texture, and is also blended into the roof's rim and the stair hut.
    /// </summary>
    public Color m_Wall = new(0.9f, 0.75f, 0.6f);
    public Color m_Roof = new(0.42f, 0.44f, 0.48f);

    protected override void Awake()
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(Transform, worldPositionStays: false);
        var wr = walls.AddComponent<MeshRenderer>();
        wr.Mesh = WallMesh(m_Size);
        wr.Material.Color = m_Wall;
        wr.Material.MainTexture = AssetMgr.LoadObject<Texture2D>(Facades[Math.Abs(m_Style) % Facades.Length], true);

        var roof = new GameObject("Roof");
        roof.Transform.SetParent(Transform, worldPositionStays: false);
        var rr = roof.AddComponent<MeshRenderer>();
        // The material keeps its default colour because the roof's several colours travel in the
        // mesh's vertices.
        rr.Mesh = RoofMesh(m_Size, m_Roof, m_Wall, m_Seed);

        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(Transform, worldPositionStays: false);
        var sr = shadow.AddComponent<MeshRenderer>();
        // The sun offset is in world axes but the mesh is in local ones, so it is turned back
        // first; otherwise a rotated building's shadow would point the wrong way.
        sr.Mesh = ShadowMesh(m_Size, Transform.InverseTransformDirection(SunShadow.Offset(m_Size.Y)));
        sr.Material.Color = new Color(0.05f, 0.07f, 0.12f, 0.26f);
        sr.Material.Transparent = true;
        sr.Material.Unlit = true;
    }

    /// <summary>
    /// The ground shadow of a box: its footprint swept by <paramref name="offset"/> (the tip of
    /// the roof's shadow), as one flat polygon a little above the sidewalk.
    /// </summary>
    internal static Mesh ShadowMesh(Vector3 size, Vector3 offset)
    {
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        // The four footprint corners, then the same four moved by the offset; the hull around all
        // eight is the swept shape. A 10 by 10 footprint with offset (3, 4) leaves six corners:
        // (-5,-5), (5,-5), (8,-1), (8,9), (-2,9), (-5,5).
        Span<Vector2> pts =
        [
            new(-hx, -hz), new(hx, -hz), new(hx, hz), new(-hx, hz),
            new(-hx + offset.X, -hz + offset.Z), new(hx + offset.X, -hz + offset.Z),
            new(hx + offset.X, hz + offset.Z), new(-hx + offset.X, hz + offset.Z),
        ];
        var hull = ConvexHull(pts);
        var b = new MeshBuilder();
        const float y = 0.19f;
        var c = Color.White;
        // The mean of the corners lies inside a convex outline, so a fan of triangles from it
        // covers the polygon without overlap, and the transparent shadow is not darkened twice.
        var centre = Vector2.Zero;
        foreach (var p in hull) centre += p;
        centre /= hull.Count;
        int first = b.AddVertex(new Vector3(centre.X, y, centre.Y), Vector3.UnitY, Vector2.Zero, c);
        foreach (var p in hull)
            b.AddVertex(new Vector3(p.X, y, p.Y), Vector3.UnitY, Vector2.Zero, c);
        for (int i = 0; i < hull.Count; i++)
        {
            // The modulo joins the last corner to the first: with six corners, i = 5 pairs first +
            // 6 with first + 1.
            int a = first + 1 + i, n = first + 1 + (i + 1) % hull.Count;
            // The hull runs counter-clockwise in (x, z): reversed, its triangles face up.
            b.AddTriangle(first, n, a);
        }
        return b.ToMesh("Shadow");
    }

    /// <summary>Convex hull, counter-clockwise in (x, z), by the monotone chain.</summary>
    private static List<Vector2> ConvexHull(Span<Vector2> points)
    {
        var p = points.ToArray();
        // The chain needs points ordered by x, with ties settled by y.
        Array.Sort(p, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(p.Length + 1);
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        // Lower chain, left to right: a point that makes no strict left turn is dropped, which
        // also removes collinear and repeated points, such as those a zero offset produces.
        foreach (var q in p)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], q) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(q);
        }
        // Keeps the way back from popping the lower chain: its last point, the rightmost, is the
        // anchor of the upper chain.
        int lower = hull.Count + 1;
        for (int i = p.Length - 2; i >= 0; i--)
        {
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p[i]) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p[i]);
        }
        // The upper chain ends on the starting point again, so that repeat is removed.
        hull.RemoveAt(hull.Count - 1);
        return hull;
    }

    /// <summary>Four walls, no top: window rows repeat every 3 units up and across.</summary>
    internal static Mesh WallMesh(Vector3 size)
    {
        // Repeats are not rounded: a 10 wide, 12 high face gets 3.33 across and 4 up.
        var b = new MeshBuilder();
        float hx = size.X * 0.5f, hz = size.Z * 0.5f, h = size.Y;
        var white = Color.White;
        // Each face seen from outside: bottom-left, top-left, top-right, bottom-right.
        b.AddQuad(new(-hx, 0, -hz), new(-hx, h, -hz), new(hx, h, -hz), new(hx, 0, -hz), white, new Vector2(size.X / 3f, h / 3f));
        b.AddQuad(new(hx, 0, hz), new(hx, h, hz), new(-hx, h, hz), new(-hx, 0, hz), white, new Vector2(size.X / 3f, h / 3f));
        b.AddQuad(new(hx, 0, -hz), new(hx, h, -hz), new(hx, h, hz), new(hx, 0, hz), white, new Vector2(size.Z / 3f, h / 3f));
        b.AddQuad(new(-hx, 0, hz), new(-hx, h, hz), new(-hx, h, -hz), new(-hx, 0, -hz), white, new Vector2(size.Z / 3f, h / 3f));
        return b.ToMesh("Walls");
    }

    /// <summary>A rim, the roof deck and a few rooftop things, in vertex colours.</summary>
    internal static Mesh RoofMesh(Vector3 size, Color roof, Color wall, int seed)
    {
        // The same seed gives the same roof as long as the draws keep their order; an added or
        // moved draw changes what follows it for existing seeds.
        var rng = new Random(seed);
        var b = new MeshBuilder();
        float h = size.Y, w = size.X, d = size.Z;
        var rim = Color.Lerp(wall, Color.White, 0.12f);
        const float rimW = 0.45f, rimH = 0.5f;
        b.AddBox(new Vector3(0, h + rimH * 0.5f, (d - rimW) * 0.5f), new Vector3(w, rimH, rimW), Quaternion.Identity, rim);
        b.AddBox(new Vector3(0, h + rimH * 0.5f, -(d - rimW) * 0.5f), new Vector3(w, rimH, rimW), Quaternion.Identity, rim);
        // The side strips are shortened by both rim widths so they meet the front and back strips
        // without overlapping at the corners.
        b.AddBox(new Vector3((w - rimW) * 0.5f, h + rimH * 0.5f, 0), new Vector3(rimW, rimH, d - 2 * rimW), Quaternion.Identity, rim);
        b.AddBox(new Vector3(-(w - rimW) * 0.5f, h + rimH * 0.5f, 0), new Vector3(rimW, rimH, d - 2 * rimW), Quaternion.Identity, rim);
        b.AddPlane(new Vector3(0, h + 0.02f, 0), new Vector2(w - 2 * rimW, d - 2 * rimW), roof);

        // Keeps item centres 1.2 in from each edge. A roof under 3.9 on either side gets only rim
        // and deck.
        float iw = w - 2.4f, id = d - 2.4f;
        if (iw < 1.5f || id < 1.5f)
            return b.ToMesh("Roof");
        var light = new Color(0.86f, 0.86f, 0.84f);
        var dark = Color.Lerp(roof, Color.Black, 0.35f);
        // One item up to a limit that grows with area, at most five: a 10 by 10 roof has 7.6 * 7.6
        // / 18, cut to 3, so one to three items.
        int things = 1 + rng.Next(Math.Clamp((int)(iw * id / 18f), 1, 5));
        for (int i = 0; i < things; i++)
        {
            float x = ((float)rng.NextDouble() - 0.5f) * iw;
            float z = ((float)rng.NextDouble() - 0.5f) * id;
            switch (rng.Next(5))
            {
                case 0: // air conditioner
                    b.AddBox(new Vector3(x, h + 0.45f, z), new Vector3(1.4f, 0.9f, 1.0f), Quaternion.Identity, light);
                    b.AddCylinder(new Vector3(x, h + 0.92f, z), 0.4f, 0.06f, 10, Quaternion.Identity, dark);
                    break;
                case 1: // stair hut
                    // At most half the inner area wide and placed at half the drawn offset, so the
                    // hut stays within the inner area.
                    var hut = new Vector3(MathF.Min(2.6f, iw * 0.5f), 2.2f, MathF.Min(2.2f, id * 0.5f));
                    b.AddBox(new Vector3(x * 0.5f, h + hut.Y * 0.5f, z * 0.5f), hut, Quaternion.Identity, Color.Lerp(wall, roof, 0.5f));
                    break;
                case 2: // water tank
                    b.AddCylinder(new Vector3(x, h + 1.2f, z), 0.9f, 2.4f, 14, Quaternion.Identity, new Color(0.55f, 0.42f, 0.32f));
                    b.AddCylinder(new Vector3(x, h + 2.5f, z), 1.0f, 0.2f, 14, Quaternion.Identity, dark);
                    break;
                case 3: // solar panels
                    var panel = new Color(0.17f, 0.24f, 0.42f);
                    // k - 1 centres the three rows on z, at -1.1, 0 and 1.1.
                    for (int k = 0; k < 3; k++)
                        b.AddBox(new Vector3(x, h + 0.3f, z + (k - 1) * 1.1f), new Vector3(MathF.Min(3f, iw * 0.6f), 0.12f, 0.9f),
                            Rotation.Euler(-12f, 0f, 0f), panel);
                    break;
                default: // skylight
                    b.AddBox(new Vector3(x, h + 0.15f, z), new Vector3(1.6f, 0.3f, 1.6f), Quaternion.Identity, new Color(0.62f, 0.78f, 0.86f));
                    break;
            }
        }
        return b.ToMesh("Roof");
    }
}
