using System.Numerics;

namespace CheckpointRush.TrackBuilder;

internal sealed partial class SceneBuilder
{
    /// <summary>Half the chase camera's view on the ground, at its height over the car (x; z).</summary>
    private const float ViewHalfX = 16f, ViewHalfZ = 22f;

    /// <summary>
    /// How far the car may be from the point under the camera and still show whole between the
    /// HUD's top bar and its buttons, less room for the camera trailing a fast car: the free part
    /// of any screen from a tall phone to 16:9, under the camera's height, field of view and tilt (x; z).
    /// </summary>
    private const float CarReachX = 7.5f, CarReachZ = 8f;

    /// <summary>The car's radius: how close its centre comes to a drivable cell's outer edge.</summary>
    private const float CarRadius = 1.35f;

    /// <summary>Where the overview shot stands: high over the middle, a little south for the camera's tilt.</summary>
    private static readonly Vector3 Overview = new(0, 150, 8);

    private Node CheckpointNodes()
    {
        var node = new Node("Checkpoints");
        var t = _plan.Track;
        if (t.Points.Count is < 2)
            throw new FormatException($"{t.Source}: a track needs checkpoints");
        foreach (var p in t.Points.OrderBy(p => p.Letter))
        {
            var cells = _plan.CheckpointCells(p.Letter);
            var c = _plan.Centre(cells);
            CheckMouth(p, cells);
            Checkpoints.Add((p.Letter, c, p.Yaw));
            node.Add(new Node("Point_" + p.Letter)
            {
                Prefab = "Prefabs/checkpoint.prefab",
                Position = new Vector3(c.X, 0, c.Y),
                Rotation = new Vector3(0, p.Yaw, 0),
            });
        }
        return node;
    }

    /// <summary>The two cells in front of the mouth must be drivable, and not hold a tree.</summary>
    private void CheckMouth(PointSpec p, CellRect r)
    {
        var cells = p.Yaw switch
        {
            0 => new[] { (r.Col, r.Row - 1), (r.Col + 1, r.Row - 1) },
            90 => new[] { (r.Col + 2, r.Row), (r.Col + 2, r.Row + 1) },
            180 => new[] { (r.Col, r.Row + 2), (r.Col + 1, r.Row + 2) },
            _ => new[] { (r.Col - 1, r.Row), (r.Col - 1, r.Row + 1) },
        };
        foreach (var (c, row) in cells)
            if (!_plan.Drivable(c, row) || _plan.At(c, row) == CityPlan.Tree)
                throw new FormatException($"{_plan.Track.Source}: checkpoint {p.Letter} opens onto '{_plan.At(c, row)}' at column {c}, row {row}");
    }

    /// <summary>The race controller, and the values it reads: checkpoints, the camera's corners and its overview position.</summary>
    private Node RaceValues()
    {
        // The view stays over the map where it can; where the car can drive closer to the
        // edge than that, the camera follows it far enough to keep it in the free part.
        float hw = _plan.Width * 0.5f, hd = _plan.Depth * 0.5f;
        var (low, high) = DrivableExtent();
        var min = new Vector3(MathF.Min(-hw + ViewHalfX, low.X + CarRadius + CarReachX), 0, MathF.Min(-hd + ViewHalfZ, low.Y + CarRadius + CarReachZ));
        var max = new Vector3(MathF.Max(hw - ViewHalfX, high.X - CarRadius - CarReachX), 0, MathF.Max(hd - ViewHalfZ, high.Y - CarRadius - CarReachZ));
        var track = new Node("Track")
            .With(new Comp("BattleManager"))
            .With(new Comp("TrackInfo")
                .Set("m_PointArray", Checkpoints.Select(c => new Raw(Node.Str("#Checkpoints/Point_" + c.Letter))).ToList())
                .Set("m_LeftDown", new Raw(Node.Str("#Track/LeftDown")))
                .Set("m_RightUp", new Raw(Node.Str("#Track/RightUp")))
                .Set("m_CameraPosition", Overview));
        track.Add(new Node("LeftDown") { Position = min });
        track.Add(new Node("RightUp") { Position = max });
        return track;
    }

    /// <summary>The world rectangle covered by the drivable cells (x and z).</summary>
    private (Vector2 Low, Vector2 High) DrivableExtent()
    {
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (int r = 0; r < _plan.RowCount; r++)
            for (int c = 0; c < _plan.Cols; c++)
                if (_plan.Drivable(c, r))
                {
                    // Column c spans X(c)..X(c + 1); row r spans Z(r + 1)..Z(r), north up.
                    low = Vector2.Min(low, new Vector2(_plan.X(c), _plan.Z(r + 1)));
                    high = Vector2.Max(high, new Vector2(_plan.X(c + 1), _plan.Z(r)));
                }
        return (low, high);
    }
}
