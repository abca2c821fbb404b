/*
 * Tests path finding and agents in a small fenced yard. xUnit makes a new instance for each test
 * case, so the constructor lays the walls anew and Dispose closes the world afterwards. Mesh asks
 * the current NavigationSystem for its grid at each use, so walls that a test adds count from the
 * next read on. Some tests put questions straight to the grid, such as paths, raycasts and sample
 * points; others place a NavMeshAgent, give it a destination and step the host.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Tests.Physics;

namespace CheckpointRush.Engine.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is there when the first
    /// wall is made.
    /// </summary>
    private readonly WorldHost _world = new();

    public NavigationTests()
    {
        // A 40 x 40 yard fenced in, with a 20-long wall across the middle (x = 0, z from -10 to 10).
        Wall(new Vector3(0, 0, -20.5f), new Vector3(42, 1, 1));
        // The fence is 1 thick and centred at 20.5, which puts its inner faces at 20; a length of
        // 42 closes the corners.
        Wall(new Vector3(0, 0, 20.5f), new Vector3(42, 1, 1));
        Wall(new Vector3(-20.5f, 0, 0), new Vector3(1, 1, 42));
        Wall(new Vector3(20.5f, 0, 0), new Vector3(1, 1, 42));
        Wall(new Vector3(0, 0, 0), new Vector3(1, 1, 20));
    }

    public void Dispose() => _world.Dispose();

    private static GameObject Wall(Vector3 at, Vector3 size) => WorldHost.Box("wall", at, size);

    /// <summary>
    /// Reading this after an obstacle was added brings a new bake; New_obstacle_rebakes_the_grid
    /// counts on that.
    /// </summary>
    private static NavMesh Mesh => NavigationSystem.Current.NavMesh;

    /// <summary>
    /// The object is placed before the component is added, so the agent is at its spot from its
    /// first hook on. A test that wants the agent to move itself switches that on afterwards.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float radius = 1f, float speed = 1f)
    {
        var go = new GameObject("Navigator");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = radius;
        agent.Speed = speed;
        agent.AngularSpeed = 60f;
        agent.Height = 1f;
        agent.AvoidancePriority = 50;
        return agent;
    }

    [Fact]
    public void Path_goes_around_the_wall_with_few_corners()
    {
        var path = new NavMeshPath();
        Assert.True(Mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), 1f, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var c = path.Corners;
        // The ends must be exactly the points asked for, not snapped to cells.
        Assert.Equal(new Vector3(-10, 0, 0), c[0]);
        Assert.Equal(new Vector3(10, 0, 0), c[^1]);
        // A cell path would turn at dozens of cells; pulled tight it turns at the wall's end only.
        Assert.InRange(c.Count, 3, 5);
        Assert.All(c.Skip(1).SkipLast(1), p =>
        {
            // Distance to the wall's footprint, x in [-0.5, 0.5] and z in [-10, 10].
            float dx = MathF.Max(MathF.Abs(p.X) - 0.5f, 0f), dz = MathF.Max(MathF.Abs(p.Z) - 10f, 0f);
            // A corner has to lie beyond the wall's tip and keep the radius of 1 from it; 0.99
            // leaves a hundredth for rounding.
            Assert.True(MathF.Abs(p.Z) > 10f && MathF.Sqrt(dx * dx + dz * dz) >= 0.99f, $"corner {p} clears the wall's end by the agent's radius");
        });
        for (int i = 1; i < c.Count; i++)
            Assert.True(Mesh.Raycast(c[i - 1], c[i], 1f), $"segment {c[i - 1]} -> {c[i]} is clear");
        // Around the end of the wall: at least the two legs to its tip, and not much more.
        float around = 2 * MathF.Sqrt(10 * 10 + 10 * 10);
        // The two straight legs to the tip make 28.28, which no real path can beat as corners stay
        // a radius away; up to about 31.7 is accepted.
        Assert.InRange(path.Length, around, around * 1.12f);
    }

    [Fact]
    public void Wider_agent_takes_the_long_way_when_a_gap_is_too_narrow()
    {
        // Close the north end but leave a 3-wide gap at the south end (z from -20 to -17).
        Wall(new Vector3(0, 0, 15.25f), new Vector3(1, 1, 10.5f));
        // This piece runs from z = -10 to -17 and the north piece from 10 to 20.5, so with the
        // middle wall only the south gap is open.
        Wall(new Vector3(0, 0, -13.5f), new Vector3(1, 1, 7f));
        var path = new NavMeshPath();
        Assert.True(Mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), 1f, path));
        Assert.Contains(path.Corners, p => p.Z < -15f);
        // A radius of 2 needs 4 units of width and the gap has 3. The call returns false but still
        // fills the path with a partial one.
        Assert.False(Mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), 2f, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Closed_courtyard_has_no_path_in_only_a_partial_one_to_its_wall()
    {
        // The four walls close a square from 6 to 14 on both axes, with the goal in its middle.
        Wall(new Vector3(10, 0, 6), new Vector3(8, 1, 0.5f));
        Wall(new Vector3(10, 0, 14), new Vector3(8, 1, 0.5f));
        Wall(new Vector3(6, 0, 10), new Vector3(0.5f, 1, 8));
        Wall(new Vector3(14, 0, 10), new Vector3(0.5f, 1, 8));
        var inside = new Vector3(10, 0, 10);
        var path = new NavMeshPath();
        Assert.False(Mesh.CalculatePath(new Vector3(-10, 0, -10), inside, 1f, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        Assert.True(MathF.Abs(end.X - 10) > 4f || MathF.Abs(end.Z - 10) > 4f, $"the path ends outside the courtyard, at {end}");
        // Half a wall plus the radius puts the nearest stand 5.25 from the middle along an axis;
        // diagonally off a corner of the square that makes 7.42, just under the limit.
        Assert.True(Vector3.Distance(end, inside) < 7.5f, "as near as it gets");

        var agent = Agent(new Vector3(-10, 0, -10));
        // False here does not mean no path: the agent keeps the partial one, so HasPath alone does
        // not tell that the goal can be reached.
        Assert.False(agent.SetDestination(inside));
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.HasPath);
    }

    /// <summary>
    /// At x = -1.2 the wall's face is only 0.7 away, less than the agent's radius of 1; the answer
    /// looks at the point alone, not at the room around it.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, true)]     // open ground
    [InlineData(0f, 0f, false)]      // inside the middle wall
    [InlineData(-1.2f, 0f, true)]    // too near the wall for a car, but not inside it
    [InlineData(-30f, 0f, false)]    // off the grid
    public void OnNavMeshMeansOnTheGridAndOutsideObstacles(float x, float z, bool expected) =>
        Assert.Equal(expected, Agent(new Vector3(x, 0, z)).IsOnNavMesh);

    [Fact]
    public void Desired_velocity_heads_for_the_next_corner_at_the_agents_speed()
    {
        var agent = Agent(new Vector3(-10, 0, 0), speed: 3f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.False(agent.HasPath);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        var v = agent.DesiredVelocity;
        Assert.Equal(3f, v.Length(), 4);
        Assert.Equal(0f, v.Y);
        // Corners[0] is where the plan began, so the first point to steer for is at index 1.
        var corner = agent.Corners[1];
        var toCorner = Vector3.Normalize(corner - agent.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(v), toCorner), 4);
        Assert.Equal(corner, agent.SteeringTarget);
        agent.ResetPath();
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // Without a path the distance is infinite rather than zero, so it cannot be mistaken for
        // having arrived.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
    }

    [Fact]
    public void Agent_passes_corners_as_it_is_moved_and_stops_at_the_end()
    {
        var agent = Agent(new Vector3(-10, 0, 0), speed: 4f);
        agent.SetDestination(new Vector3(10, 0, 0));
        float first = agent.RemainingDistance;
        // Move it the way a car would: along its desired velocity, a frame at a time.
        for (int i = 0; i < 600 && agent.DesiredVelocity != Vector3.Zero; i++)
        {
            // At speed 4 the 600 frames allow 40 units of travel, well over the way of about 29,
            // so the cap only ends the loop for an agent that got stuck.
            agent.Transform.Position += agent.DesiredVelocity * (1f / 60f);
            _world.Host.Step();
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10, 0, 0)) < 0.1f);
        Assert.True(agent.RemainingDistance < 0.1f);
        // Straight through the wall it would be 20; more than 29 shows that the distance follows
        // the path around it.
        Assert.True(first > 29f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void Asking_again_for_the_same_place_keeps_a_path_that_still_serves()
    {
        var agent = Agent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        // A new plan would start at the agent's position at that time, so an unchanged first
        // corner shows that the old path was kept.
        var start = agent.Corners[0];
        agent.Transform.Position += new Vector3(0.5f, 0, 0.5f);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0.1f)));
        Assert.Equal(start, agent.Corners[0]); // not planned again
        agent.Transform.Position = new Vector3(-10, 0, -15); // the next corner is out of sight now
        agent.SetDestination(new Vector3(10, 0, 0.1f));
        Assert.Equal(new Vector3(-10, 0, -15), agent.Corners[0]);
        agent.SetDestination(new Vector3(10, 0, 8)); // somewhere else
        Assert.Equal(new Vector3(10, 0, 8), agent.Corners[^1]);
    }

    /// <summary>
    /// The numbers count the agents that have a path right after asking and after each of two
    /// frames. With two searches a frame, five agents give 2, 4, 5. A prepared goal needs no
    /// search, so all five have theirs at once.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2, 4, 5 })]
    [InlineData(true, new[] { 5, 5, 5 })]
    public void ACrowdAskingAtOnceSpreadsItsSearchesOverFrames(bool prepared, int[] plannedAfterFrames)
    {
        NavigationSystem.Current.SearchesPerFrame = 2;
        var goal = new Vector3(10, 0, 0);
        if (prepared)
            Assert.True(Mesh.PrepareDestination(goal, 1f));
        // The starts are at z = -8, -4, 0, 4 and 8, all behind the wall, so none has a straight
        // way to the goal.
        var agents = Enumerable.Range(0, 5).Select(i => Agent(new Vector3(-10, 0, -8 + 4 * i))).ToList();
        _world.Host.Step();

        var planned = new List<int>();
        foreach (var a in agents)
            a.SetDestination(goal);
        planned.Add(agents.Count(a => a.HasPath));
        for (int frame = 0; frame < 2; frame++)
        {
            _world.Host.Step();
            planned.Add(agents.Count(a => a.HasPath));
        }

        Assert.Equal(plannedAfterFrames, planned);
        // After the last counted frame nobody may still be waiting, and the late ones must have
        // the same end as the early ones.
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.All(agents, a => Assert.Equal(goal, a.Corners[^1]));
    }

    [Fact]
    public void Agent_that_moves_itself_arrives()
    {
        var agent = Agent(new Vector3(-10, 0, 5), speed: 6f);
        // With both switched on the agent writes its own transform while the host runs; nothing in
        // this test moves it.
        agent.UpdatePosition = true;
        agent.UpdateRotation = true;
        agent.SetDestination(new Vector3(10, 0, 5));
        _world.Host.RunFor(12);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10, 0, 5)) < 0.3f, $"at {agent.Transform.Position}");
        Assert.True(Mesh.Contains(agent.Transform.Position));
    }

    [Fact]
    public void Agent_squeezed_against_a_wall_still_gets_a_path_out()
    {
        // The wall's face is at x = -0.5, so the agent's centre is 0.2 away from it: outside the
        // obstacle, but without the room its radius asks for.
        var agent = Agent(new Vector3(-0.7f, 0, 2), radius: 1f);
        Assert.False(Mesh.IsWalkable(agent.Transform.Position, 1f));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(-10, 0, 2)));
        // The first corner is the squeezed spot itself, so the next one is where the agent has to
        // have its room again.
        Assert.True(Mesh.IsWalkable(agent.Corners[1], 1f));
        Assert.True(agent.DesiredVelocity.X < 0f);
    }

    [Fact]
    public void Destination_against_a_wall_counts_as_reached()
    {
        var path = new NavMeshPath();
        // The goal is 0.3 from the wall's face, where a radius of 1 does not fit. The path ends at
        // the nearest fitting place, near x = -1.5, and that still counts as complete, unlike the
        // closed courtyard.
        Assert.True(Mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(-0.8f, 0, 0), 1f, path));
        Assert.True(path.Corners[^1].X < -1.4f);
    }

    [Fact]
    public void Only_static_solid_obstacles_shape_the_grid()
    {
        // Counted before three objects join that must not count: a collider that opts out, a
        // trigger, and a box with a body.
        int walls = Mesh.ObstacleCount;
        var gate = WorldHost.Box("gate", new Vector3(-10, 0, 10), new Vector3(4, 1, 1));
        gate.GetComponent<BoxCollider>()!.NavObstacle = false;
        WorldHost.Trigger("checkpoint", new Vector3(-10, 0, -10), new Vector3(4, 1, 4));
        WorldHost.Box("car", new Vector3(10, 0, 10), Vector3.One, body: true);
        Assert.Equal(walls, Mesh.ObstacleCount);
        // The count alone could hide a swap, so the ground under the gate and the checkpoint is
        // tested as well.
        Assert.True(Mesh.IsWalkable(new Vector3(-10, 0, 10), 1f));
        Assert.True(Mesh.IsWalkable(new Vector3(-10, 0, -10), 1f));
    }

    [Fact]
    public void New_obstacle_rebakes_the_grid()
    {
        var nav = NavigationSystem.Current;
        // This read of Mesh settles the bakes still due from the constructor's walls, so the count
        // noted next is a steady one.
        Assert.True(Mesh.Raycast(new Vector3(-15, 0, 15), new Vector3(-5, 0, 15), 1f));
        int bakes = nav.BakeCount;
        Wall(new Vector3(-10, 0, 15), new Vector3(1, 1, 10));
        // The new wall spans z = 10 to 20 at x = -10, right across the line that was clear before.
        Assert.False(Mesh.Raycast(new Vector3(-15, 0, 15), new Vector3(-5, 0, 15), 1f));
        Assert.Equal(bakes + 1, nav.BakeCount);
        // Reading the property with nothing changed must not bake again; the discard is there only
        // to run its getter.
        _ = Mesh;
        Assert.Equal(bakes + 1, nav.BakeCount);
    }

    [Fact]
    public void Surface_settings_decide_the_grid()
    {
        var go = new GameObject("Navigation");
        var surface = go.AddComponent<NavMeshSurface>();
        surface.CellSize = 1f;
        surface.BoundsCenter = new Vector3(0, 0, 0);
        surface.BoundsSize = new Vector3(30, 0, 30);
        _world.Host.Step();
        var mesh = surface.NavMesh;
        Assert.Equal(1f, mesh.CellSize);
        // A span of 30 with cells of 1 gives 30 cells a side.
        Assert.Equal((30, 30), (mesh.Width, mesh.Depth));
        // The point x = 18 is inside the yard but past the surface's edge at 15, so the surface
        // decides and not the walls.
        Assert.False(mesh.Contains(new Vector3(18, 0, 0)));
    }

    [Fact]
    public void Sample_position_finds_the_nearest_place_the_agent_fits()
    {
        Assert.True(Mesh.SamplePosition(new Vector3(0, 0, 0), 1f, 3f, out var hit));
        Assert.True(Mesh.IsWalkable(hit, 1f));
        // The agent fits from x = 1.5 on, the wall's half unit plus its radius; the rest up to 2.1
        // allows for the size of the cells, on whichever side was found.
        Assert.InRange(MathF.Abs(hit.X), 1.5f, 2.1f);
        // Within 0.5 of the wall's centre there is no place with enough room.
        Assert.False(Mesh.SamplePosition(new Vector3(0, 0, 0), 1f, 0.5f, out _));
    }
}
