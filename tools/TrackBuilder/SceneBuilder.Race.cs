using System.Numerics;

namespace CheckpointRush.TrackBuilder;

internal sealed partial class SceneBuilder
{
    /// <summary>Half the chase camera's view on the ground, at its height over the car (x; z behind; z ahead).</summary>
    private const float ViewHalfX = 16f, ViewBehind = 20f, ViewAhead = 34f;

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

    /// <summary>The two cells in front of the mouth must be drivable.</summary>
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
            if (!_plan.Drivable(c, row))
                throw new FormatException($"{_plan.Track.Source}: checkpoint {p.Letter} opens onto '{_plan.At(c, row)}' at column {c}, row {row}");
    }

    /// <summary>The race controller, and the values it reads: checkpoints, the camera's corners and its overview position.</summary>
    private Node RaceValues()
    {
        float hw = _plan.Width * 0.5f, hd = _plan.Depth * 0.5f;
        var min = new Vector3(-hw + ViewHalfX, 0, -hd + ViewBehind);
        var max = new Vector3(hw - ViewHalfX, 0, hd - ViewAhead);
        var track = new Node("Track")
            .With(new Comp("BattleManager"))
            .With(new Comp("TrackInfo")
                .Set("m_PointArray", Checkpoints.Select(c => new Raw(Node.Str("#Checkpoints/Point_" + c.Letter))).ToList())
                .Set("m_LeftDown", new Raw(Node.Str("#Track/LeftDown")))
                .Set("m_RightUp", new Raw(Node.Str("#Track/RightUp")))
                .Set("m_CameraPosition", new Vector3(0, 150, -12)));
        track.Add(new Node("LeftDown") { Position = min });
        track.Add(new Node("RightUp") { Position = max });
        return track;
    }
}
