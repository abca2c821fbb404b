/*
 * Assembles a whole scene from a TrackFile: the constructor makes the plan and the seeded random
 * source, and Build lets each section add its nodes, then returns the string Node.Scene makes of
 * the collected roots. The helpers shape materials, slabs, boxes and rectangles for the sections.
 * _rng, _roots and Checkpoints are shared and change as the sections run, so call order matters,
 * and a second Build on the same instance would append everything again.
 */
using System.Numerics;

namespace CheckpointRush.TrackBuilder;

/// <summary>Turns a track description into the objects of its scene.</summary>
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// Set on lane carriers, their pieces and their triggers; spinners are left without it.
    /// </summary>
    private const int DecorLayer = 12;

    private static readonly string[] WallColors =
        ["#E8B08A", "#E3D3B0", "#A9C2B6", "#C99AA7", "#8FA8C4", "#F0DCA2", "#C8C0B4", "#D98F6F", "#B5D0D9"];

    private static readonly string[] RoofColors = ["#C0694F", "#5E8C7A", "#71869F", "#CF9E58", "#86688A", "#A9A49B", "#6F8060", "#5D6370"];

    private readonly CityPlan _plan;
    private readonly Random _rng;
    private readonly List<Node> _roots = new();

    public SceneBuilder(TrackFile track)
    {
        _plan = new CityPlan(track);
        _rng = new Random(track.Seed);
    }

    /// <summary>Checkpoint letter → world centre and mouth yaw, for reports and checks.</summary>
    public List<(char Letter, Vector2 Centre, int Yaw)> Checkpoints { get; } = new();

    public string Build()
    {
        var t = _plan.Track;
        _roots.Add(Environment());
        var city = new Node("City");
        _roots.Add(city);
        Ground(city);
        Blocks(city);
        Parks(city);
        Water(city);
        Rails(city);
        Markings(city);
        Decor(city);
        Bounds(city);
        // Must come before RaceValues, which builds m_PointArray from the Checkpoints list filled
        // here.
        var points = CheckpointNodes();
        _roots.Add(points);
        _roots.Add(RaceValues());
        return Node.Scene(t.Name, _roots);
    }

    private Node Environment()
    {
        var env = new Node("Environment");
        env.Add(new Node("Sun") { Rotation = new Vector3(52, 38, 0) }
            .With(new Comp("Light").Set("Color", "#FFF1DC").Set("Intensity", 0.7f)));
        env.With(new Comp("RenderEnvironment")
            .Set("AmbientSky", "#5E6B84").Set("AmbientGround", "#3E3A37")
            .Set("Fog", true).Set("FogColor", "#9DB7C9").Set("FogStart", 140f).Set("FogEnd", 320f));
        // Holds the full width and depth, not halves, since BoundsSize is given about a centre at
        // the origin.
        var half = new Vector3(_plan.Width, 0, _plan.Depth);
        env.Add(new Node("NavMesh").With(new Comp("NavMeshSurface")
            .Set("CellSize", 0.5f).Set("MaxAgentRadius", 1.5f)
            .Set("BoundsCenter", Vector3.Zero).Set("BoundsSize", half)));
        return env;
    }

    // ---- shared pieces ----

    private static Comp Material(string color, string? texture = null, Vector2? scale = null, object? emission = null, bool transparent = false, bool unlit = false)
    {
        var m = new Comp().Set("Color", color);
        if (emission is not null) m.Set("EmissionColor", emission);
        if (texture is not null) m.Set("MainTexture", "@Textures/" + texture);
        if (scale is not null) m.Set("TextureScale", scale.Value);
        if (transparent) m.Set("Transparent", true);
        if (unlit) m.Set("Unlit", true);
        return m;
    }

    private static Node Slabs(string name, IEnumerable<Vector4> rects, float top, float height, float tile, Comp material, bool along = false)
    {
        var list = rects.ToList();
        var c = new Comp("SlabSet").Set("m_Rects", list).Set("m_Top", top);
        // Zero leaves the key out of the component, as with the plazas' height or the sleepers'
        // tile size.
        if (height > 0) c.Set("m_Height", height);
        if (tile > 0) c.Set("m_TileSize", tile);
        if (along) c.Set("m_AlongLength", true);
        return new Node(name).With(c).With(new Comp("MeshRenderer").Set("Material", material));
    }

    private Vector4 WorldRect(CellRect r, float inset = 0f)
    {
        var c = _plan.Centre(r);
        // The inset comes off both sides while the centre stays: 2 by 1 cells of 6 units with
        // inset 0.5 give 11 by 5.
        return new Vector4(c.X, c.Y, r.W * _plan.Cell - 2 * inset, r.H * _plan.Cell - 2 * inset);
    }

    /// <summary>
    /// The position is the middle of the base: the collider is raised by half its height, so a
    /// height of 4 spans 0 to 4 above it.
    /// </summary>
    private static Node Box(string name, Vector3 position, Vector3 size, bool navObstacle = true, int? layer = null) =>
        new Node(name) { Position = position, Layer = layer }
            .With(new Comp("BoxCollider").Set("Size", size).Set("Center", new Vector3(0, size.Y * 0.5f, 0))
                .Set("NavObstacle", navObstacle));

    private float Rand(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    /// <summary>
    /// Takes one draw from the shared sequence, as Rand does, and needs a list that is not empty.
    /// </summary>
    private T Pick<T>(IReadOnlyList<T> list) => list[_rng.Next(list.Count)];

    private void Bounds(Node city)
    {
        float w = _plan.Width, d = _plan.Depth;
        var edge = new Node("Edge");
        city.Add(edge);
        // Centred 1 outside the map and 2 thick, the wall has its inner face on the map's edge;
        // the extra 4 in length closes the corners.
        edge.Add(Box("North", new Vector3(0, 0, d * 0.5f + 1), new Vector3(w + 4, 4, 2)));
        edge.Add(Box("South", new Vector3(0, 0, -d * 0.5f - 1), new Vector3(w + 4, 4, 2)));
        edge.Add(Box("East", new Vector3(w * 0.5f + 1, 0, 0), new Vector3(2, 4, d + 4)));
        edge.Add(Box("West", new Vector3(-w * 0.5f - 1, 0, 0), new Vector3(2, 4, d + 4)));
    }
}
