/*
 * Builds the flat parts of the city from the map's characters: lawns, plazas, water with its
 * bridges, railways and street markings. Build calls Parks, Water, Rails and Markings in turn;
 * they turn cells into world strips and hand these to Slabs, with colliders from Box over water
 * and rail beds. A strip is a Vector4 of centre X, centre Z, size X and size Z. Parks also adds
 * two root nodes and draws from the shared random sequence, so any draw made before it changes the
 * trees.
 */
using System.Numerics;

namespace CheckpointRush.TrackBuilder;

internal sealed partial class SceneBuilder
{
    private const float MaskSize = 256f;
    private const int MaskTexels = 128;
    /// <summary>
    /// 256 / 128 gives 2 world units per texel, so a 6-unit cell covers exactly three.
    /// </summary>
    private const float Texel = MaskSize / MaskTexels;
    private const string Asphalt = "#474D5A";
    private const string Lawn = "#86B865";

    /// <summary>Parks are lawn painted on the map mask, with trees; plazas are paved; fountains stand in either.</summary>
    private void Parks(Node city)
    {
        var parks = _plan.Rects(ch => ch is CityPlan.Grass or CityPlan.Tree or CityPlan.Fountain);
        var plazas = _plan.Rects(ch => ch == CityPlan.Plaza);

        // The mask's texel (0, 0) sits on a cell corner, so park edges fall on texel edges.
        float originX = _plan.X(0) - Texel * MathF.Round((MaskSize - _plan.Width) / (2 * Texel));
        // Half the spare size is rounded to whole texels, which keeps the map roughly centred in
        // the mask: a depth of 200 leaves 56, so the origin lies 14 texels, or 28 units, south of
        // the map's edge.
        float originZ = _plan.Z(_plan.RowCount) - Texel * MathF.Round((MaskSize - _plan.Depth) / (2 * Texel));
        var areas = new Node("MapAreas");
        var refs = new List<string>();
        int id = 0;
        // Parks and plazas take ids from one counter, so three parks and a plaza get 1 to 4. The
        // node's name is repeated in both corner paths and in refs, and these must agree for the
        // links to resolve.
        void Area(CellRect r, bool paint)
        {
            id++;
            string name = (paint ? "Park_" : "Plaza_") + id;
            float x0 = _plan.X(r.Col), x1 = _plan.X(r.Col + r.W), z0 = _plan.Z(r.Row + r.H), z1 = _plan.Z(r.Row);
            var area = new Node(name)
                .With(new Comp("MapMaskArea").Set("m_InitMask", paint).Set("m_MapMaskID", id)
                    .Set("m_LeftDown", new Raw(Node.Str($"#MapAreas/{name}/LeftDown")))
                    .Set("m_RightUp", new Raw(Node.Str($"#MapAreas/{name}/RightUp"))));
            // Columns run to the right corner inclusive, rows stop short of the top: end the columns one texel early.
            area.Add(new Node("LeftDown") { Position = new Vector3(x0, 0, z0) });
            area.Add(new Node("RightUp") { Position = new Vector3(x1 - Texel, 0, z1) });
            areas.Add(area);
            refs.Add($"#MapAreas/{name}");
        }
        foreach (var r in parks) Area(r, true);
        foreach (var r in plazas) Area(r, false);
        _roots.Add(areas);

        var mask = new Node("MapMask") { Position = new Vector3(originX, 0, originZ), Scale = new Vector3(MaskSize, 1, MaskSize) }
            .With(new Comp("MapMask").Set("TextureSize", MaskTexels).Set("Width", 5).Set("Length", 5)
                .Set("m_MapColor", Asphalt).Set("m_MaskColor", Lawn)
                .Set("m_MapMaskArea", refs.Select(s => new Raw(Node.Str(s))).ToList()));
        // Placed in the parent's scaled space: 0.5 times 256 puts the plane's centre 128 units in,
        // the middle of the mask.
        mask.Add(new Node("Ground") { Position = new Vector3(0.5f, 0, 0.5f) }
            .With(new Comp("MeshRenderer").Set("Primitive", "Plane").Set("Material", Material("#FFFFFF"))));
        _roots.Add(mask);

        if (plazas.Count > 0)
            city.Add(Slabs("Plazas", plazas.Select(r => WorldRect(r)), 0.06f, 0, 3f, Material("#C8BBA4", "paving.png")));

        var trees = new Node("Trees");
        city.Add(trees);
        int n = 0;
        for (int row = 0; row < _plan.RowCount; row++)
            for (int col = 0; col < _plan.Cols; col++)
                if (_plan.At(col, row) == CityPlan.Tree)
                {
                    // Each tree takes five draws in order: X offset, Z offset, prefab, yaw, scale.
                    // Adding, dropping or reordering a draw changes the trees that follow for the
                    // same seed.
                    float x = _plan.X(col + 0.5f) + Rand(-1.2f, 1.2f), z = _plan.Z(row + 0.5f) + Rand(-1.2f, 1.2f);
                    trees.Add(new Node($"T{++n}")
                    {
                        Prefab = _rng.NextDouble() < 0.5 ? "Prefabs/Props/tree.prefab" : "Prefabs/Props/tree_round.prefab",
                        Position = new Vector3(x, 0, z),
                        Rotation = new Vector3(0, Rand(0, 360), 0),
                        Scale = Rand(0.85f, 1.25f),
                    });
                }

        int f = 0;
        foreach (var r in _plan.Rects(ch => ch == CityPlan.Fountain))
        {
            var c = _plan.Centre(r);
            // The shorter side sets the scale: 2 by 3 cells of 6 units give 12 / 12 = 1.
            float size = MathF.Min(r.W, r.H) * _plan.Cell / 12f;
            city.Add(new Node($"Fountain{++f}") { Prefab = "Prefabs/Props/fountain.prefab", Position = new Vector3(c.X, 0, c.Y), Scale = size });
        }
    }

    /// <summary>Water that stops cars, stone edges along it, bridge decks with railings over it.</summary>
    private void Water(Node city)
    {
        var water = _plan.Rects(ch => ch == CityPlan.Water);
        // Without a water cell there is no node at all, and bridge cells get no deck either.
        if (water.Count == 0)
            return;
        var node = new Node("Water");
        city.Add(node);
        node.Add(Slabs("Surface", water.Select(r => WorldRect(r)), 0.05f, 0, 12f, Material("#2F7DB0", "water.png", emission: new[] { 0.01f, 0.03f, 0.06f, 1f })));
        int n = 0;
        foreach (var r in water)
        {
            var c = _plan.Centre(r);
            // Bridge cells are outside these rectangles, so no collider is laid under a deck and
            // it stays open to cross.
            node.Add(Box($"W{++n}", new Vector3(c.X, 0, c.Y), new Vector3(r.W * _plan.Cell, 1, r.H * _plan.Cell)));
        }

        var quays = new List<Vector4>();
        var rails = new List<Vector4>();
        const float quay = 0.9f, rail = 0.35f;
        for (int row = 0; row < _plan.RowCount; row++)
        {
            for (int col = 0; col < _plan.Cols; col++)
            {
                char ch = _plan.At(col, row);
                if (ch != CityPlan.Water && ch != CityPlan.Bridge)
                    continue;
                float cx = _plan.X(col + 0.5f), cz = _plan.Z(row + 0.5f), h = _plan.Cell * 0.5f;
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    char other = _plan.At(col + dx, row + dy);
                    // A space, which TrackFile.At returns off the map, counts as wet, so a water
                    // cell beside one gets no quay on that side.
                    bool wet = other is CityPlan.Water or CityPlan.Bridge or ' ';
                    // The strip lies in the water cell itself: with a 6-unit cell its centre is 3
                    // - 0.45 = 2.55 from the cell's centre, so its outer side meets the bank.
                    if (ch == CityPlan.Water && !wet)
                        quays.Add(EdgeStrip(cx, cz, h, dx, dy, quay));
                    // Only sides facing water get a railing, which leaves the ends towards a road
                    // and the joints between bridge cells open.
                    if (ch == CityPlan.Bridge && other == CityPlan.Water)
                        rails.Add(EdgeStrip(cx, cz, h, dx, dy, rail));
                }
            }
        }
        if (quays.Count > 0)
            node.Add(Slabs("Quays", quays, 0.35f, 0.5f, 1.5f, Material("#B9AF9F", "sidewalk.png")));
        var bridges = _plan.Rects(ch => ch == CityPlan.Bridge);
        if (bridges.Count > 0)
        {
            node.Add(Slabs("Decks", bridges.Select(r => WorldRect(r)), 0.22f, 0.5f, 3f, Material("#B8A58A", "paving.png")));
            node.Add(Slabs("Railings", rails, 1.1f, 0.9f, 0, Material("#EDE6D8")));
        }
    }

    /// <summary>A railway: a gravel bed that stops cars, sleepers and two rails along its length.</summary>
    private void Rails(Node city)
    {
        var beds = _plan.Rects(ch => ch == CityPlan.Rail);
        if (beds.Count == 0)
            return;
        var node = new Node("Railway");
        city.Add(node);
        node.Add(Slabs("Bed", beds.Select(r => WorldRect(r)), 0.12f, 0.12f, 3f, Material("#8A847C", "sidewalk.png")));
        var rails = new List<Vector4>();
        var sleepers = new List<Vector4>();
        int n = 0;
        foreach (var r in beds)
        {
            var c = _plan.Centre(r);
            node.Add(Box($"R{++n}", new Vector3(c.X, 0, c.Y), new Vector3(r.W * _plan.Cell, 1.2f, r.H * _plan.Cell)));
            // The longer side gives the track's direction, and a square bed runs east–west. Each
            // rectangle gets one pair of rails about its centre line, however wide it is.
            bool along = r.W >= r.H;
            float length = (along ? r.W : r.H) * _plan.Cell;
            foreach (float side in new[] { -0.75f, 0.75f })
                rails.Add(along ? new Vector4(c.X, c.Y + side, length, 0.16f) : new Vector4(c.X + side, c.Y, 0.16f, length));
            // Starts half a step in from the end, then goes on every 1.2: a 6-unit bed gets
            // sleepers at -2.4, -1.2, 0, 1.2 and 2.4.
            for (float t = -length * 0.5f + 0.6f; t < length * 0.5f; t += 1.2f)
                sleepers.Add(along ? new Vector4(c.X + t, c.Y, 0.45f, 2.4f) : new Vector4(c.X, c.Y + t, 2.4f, 0.45f));
        }
        node.Add(Slabs("Sleepers", sleepers, 0.2f, 0.08f, 0, Material("#5C4A3A")));
        node.Add(Slabs("Rails", rails, 0.3f, 0.1f, 0, Material("#C9CCD2")));
    }

    /// <summary>A strip along one side of a cell, inside it.</summary>
    private static Vector4 EdgeStrip(float cx, float cz, float half, int dx, int dy, float width) => dx != 0
        // Rows run south, so a step down the map (dy > 0) is towards −Z.
        ? new Vector4(cx + dx * (half - width * 0.5f), cz, width, half * 2)
        : new Vector4(cx, cz - dy * (half - width * 0.5f), half * 2, width);

    /// <summary>Centre lines on two-cell streets between junctions, and crossings where they meet one.</summary>
    private void Markings(Node city)
    {
        var lines = new List<Vector4>();
        var zebras = new List<Vector4>();
        float cell = _plan.Cell;
        // Streets running east–west: a pair of road rows with no road above or below.
        for (int row = 0; row + 1 < _plan.RowCount; row++)
        {
            int start = -1;
            // One column past the map is visited with street false, which closes a run that
            // reaches the east edge.
            for (int col = 0; col <= _plan.Cols; col++)
            {
                // Exactly two road rows qualify; a side road makes the row above or below
                // road-like and so ends the run. A street over columns 3 to 7 closes at 8 and
                // calls Run with 3 and 8.
                bool street = col < _plan.Cols && _plan.RoadLike(col, row) && _plan.RoadLike(col, row + 1)
                    && !_plan.RoadLike(col, row - 1) && !_plan.RoadLike(col, row + 2);
                if (street && start < 0) start = col;
                if (!street && start >= 0)
                {
                    Run(start, col, row, horizontal: true);
                    start = -1;
                }
            }
        }
        for (int col = 0; col + 1 < _plan.Cols; col++)
        {
            int start = -1;
            for (int row = 0; row <= _plan.RowCount; row++)
            {
                bool street = row < _plan.RowCount && _plan.RoadLike(col, row) && _plan.RoadLike(col + 1, row)
                    && !_plan.RoadLike(col - 1, row) && !_plan.RoadLike(col + 2, row);
                if (street && start < 0) start = row;
                if (!street && start >= 0)
                {
                    Run(start, row, col, horizontal: false);
                    start = -1;
                }
            }
        }
        if (lines.Count > 0)
            city.Add(Slabs("CentreLines", lines, 0.02f, 0, 6f, Material("#E6E3D9", "lane.png", transparent: true), along: true));
        // A centre line starts 1.5 from the run's end and a crossing covers 0.5 to 2.7, so they
        // overlap; the higher top, 0.025 over 0.02, puts the crossing above the line.
        if (zebras.Count > 0)
            city.Add(Slabs("Crossings", zebras, 0.025f, 0, 0, Material("#CFCBC2", "zebra.png", new Vector2(1.5f, 1), transparent: true), along: true));

        void Run(int from, int to, int line, bool horizontal)
        {
            // The end is exclusive, so this is the number of cells; a run of a single cell gets no
            // markings.
            int len = to - from;
            if (len < 2)
                return;
            if (horizontal)
            {
                float z = _plan.Z(line + 1), x0 = _plan.X(from), x1 = _plan.X(to);
                lines.Add(new Vector4((x0 + x1) * 0.5f, z, x1 - x0 - 3f, 0.35f));
                // A crossing needs road beyond that end of the run, so a dead end gets none. With
                // 6-unit cells it is 10.6 across a street 12 wide.
                if (_plan.RoadLike(from - 1, line)) zebras.Add(new Vector4(x0 + 1.6f, z, 2.2f, cell * 2 - 1.4f));
                if (_plan.RoadLike(to, line)) zebras.Add(new Vector4(x1 - 1.6f, z, 2.2f, cell * 2 - 1.4f));
            }
            else
            {
                // Z falls as rows rise, so z0 is the south end and z1 the north one; that is why
                // the start of the run subtracts 1.6 below and its end adds it.
                float x = _plan.X(line + 1), z0 = _plan.Z(to), z1 = _plan.Z(from);
                lines.Add(new Vector4(x, (z0 + z1) * 0.5f, 0.35f, z1 - z0 - 3f));
                if (_plan.RoadLike(line, from - 1)) zebras.Add(new Vector4(x, z1 - 1.6f, cell * 2 - 1.4f, 2.2f));
                if (_plan.RoadLike(line, to)) zebras.Add(new Vector4(x, z0 + 1.6f, cell * 2 - 1.4f, 2.2f));
            }
        }
    }
}
