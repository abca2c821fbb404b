/*
 * These tests follow a race from loading to the moment its clock starts, and from one leg to the
 * next. Loading builds the car, the camera and the first leg, and BattleManager.s_Start stays
 * false until the setup time has passed and the HUD's countdown has ended. A later leg is set up
 * PauseBetweenLegs after the arrival and starts LegSetupTime after that. The tests therefore check
 * the state before WaitForRunning, and then again after it where the start changes something.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>Building the race and setting up a leg, up to the moment the clock starts.</summary>
public sealed class BattleStartTests
{
    [Fact]
    public void The_race_builds_a_tuned_car_its_arrows_and_a_camera_that_waits_at_the_overview_point()
    {
        using var rig = new BattleRig();
        // Set to half speed before loading, so that the check for 1 below proves that building the
        // race resets the time scale.
        Time.TimeScale = 0.5f;
        rig.Load(5, level: 1);
        var model = PlayerModel.Instance;
        var race = rig.Race;
        var car = rig.Car;

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(BattleManager.s_Start);
        Assert.Equal((model.MaxSpeed, model.AddSpeed, model.RigDrag, model.CameraF), (car.m_MaxSpeed, car.m_Force, car.m_Rigidbody.Drag, car.m_CrashFactor));
        Assert.Equal(Vector3.One * model.Scale, car.Transform.LocalScale);
        Assert.NotNull(car.m_Arrow);
        Assert.Same(race.m_TargetPoint!.Transform, car.m_TargetPoint);

        var camera = race.m_CameraFollow!;
        Assert.Same(CameraFollow.Instance, camera);
        Assert.Equal((race.m_LeftDown, race.m_RightUp), (camera.m_LeftDown, camera.m_RightUp));
        Assert.Equal(new Vector3(0, model.CameraH, 0), camera.m_Offset);
        // The camera has no target while it shows the overview. It gets the car when the race
        // starts running, as checked at the end.
        Assert.Null(camera.m_Target);
        Assert.Equal(new Vector3(0, 60, -20), camera.Transform.Position);
        // Compares the part of the track's name before the first dot, so the rest of the name does
        // not matter.
        Assert.Equal("battle", SoundMgr.CurBgmName.Split('.')[0]);

        rig.WaitForRunning();
        Assert.Same(car.Transform, camera.m_Target);
        Assert.Equal((10f, 0.8f), (camera.m_TempLerpSpeed, camera.m_TempDis));
    }

    [Fact]
    public void A_leg_puts_the_car_on_its_start_lights_the_target_and_marks_it()
    {
        using var rig = new BattleRig();
        rig.Load(5, level: 1);
        var race = rig.Race;
        var start = race.m_StartPoint!;
        var target = race.m_TargetPoint!;

        Assert.NotSame(start, target);
        Assert.Equal((10f, 10f), (BattleManager.m_BattleTime, BattleManager.m_MaxBattleTime));
        // During the setup both the start and the target are marked for the player, and no other
        // checkpoint is. Once the race runs, the start loses its mark and the target keeps it.
        Assert.True(start.IsPlayerTrigger && target.IsPlayerTrigger);
        Assert.Equal(2, race.m_PointArray.Count(p => p.IsPlayerTrigger));
        Assert.True(target.m_Light_Box!.ActiveSelf);
        Assert.False(start.m_Light_Box!.ActiveSelf);
        Assert.True(rig.Car.m_Start);
        // Put down on the start, facing out of its bay (the launch has moved it a little since).
        Assert.InRange(Vector2.Distance(new(rig.Car.Transform.Position.X, rig.Car.Transform.Position.Z), new(start.Transform.Position.X, start.Transform.Position.Z)), 0f, 2f);
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.99 means the car faces within about 8 degrees of the bay's direction.
        Assert.True(Vector3.Dot(rig.Car.Transform.Forward, start.Transform.Forward) > 0.99f);
        var marker = race.m_PointArrow!;
        Assert.True(Vector3.Distance(target.m_Light_Box.Transform.TransformPoint(new Vector3(0, 0, -1)), marker.Position) < 1e-3f);
        // DeltaAngle takes the shortest way round, so headings such as 180 and -180 degrees count
        // as equal. The marker has to face opposite to the target.
        Assert.Equal(0f, Math.Abs(Mathf.DeltaAngle(target.Transform.EulerAngles.Y - 180f, marker.EulerAngles.Y)), 3);
        // Nobody reports the player until the car has stood on its start for a second.
        Assert.All(race.m_PointArray, p => Assert.False(p.m_SeedPlayerEvent));

        rig.WaitForRunning();
        Assert.False(start.IsPlayerTrigger);
        Assert.True(target.IsPlayerTrigger);
        Assert.All(race.m_PointArray, p => Assert.True(p.m_SeedPlayerEvent));
    }

    [Fact]
    public void The_next_leg_starts_where_the_last_one_ended_two_seconds_after_the_arrival()
    {
        using var rig = new BattleRig();
        rig.Load(5, endless: true);
        rig.WaitForRunning();
        var reached = rig.Race.m_TargetPoint;
        rig.DriveIntoTarget();

        // Stops 0.1 s short of the pause, when the old leg must still be in place. The next 0.2 s
        // crosses the end of the pause, and the reached target becomes the new start.
        rig.RunFor(BattleManager.PauseBetweenLegs - 0.1);
        Assert.NotSame(reached, rig.Race.m_StartPoint);
        rig.RunFor(0.2);
        Assert.Same(reached, rig.Race.m_StartPoint);
        Assert.NotSame(reached, rig.Race.m_TargetPoint);
        Assert.Equal(10f, BattleManager.m_BattleTime);
        Assert.False(BattleManager.s_Start);
        // The clock has been refilled but is not running yet. It starts after the setup time, and
        // the extra 0.1 s keeps the check clear of the boundary.
        rig.RunFor(BattleManager.LegSetupTime + 0.1);
        Assert.True(BattleManager.s_Start);
    }

    [Fact]
    public void The_first_leg_waits_for_the_HUDs_countdown()
    {
        using var rig = new BattleRig { HoldCountdown = true };
        rig.Load(5, level: 1);

        // Far longer than a normal setup takes, so what holds the race here is the countdown. The
        // clock has to stay at its full 10 s.
        rig.RunFor(6);
        Assert.False(BattleManager.s_Start);
        Assert.Equal(10f, BattleManager.m_BattleTime);

        // Clearing s_Ani is how the countdown reports its end. The race picks that up on the next
        // frame.
        BattleManager.s_Ani = false;
        rig.Step();
        Assert.True(BattleManager.s_Start);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_race_whose_panels_do_not_exist_yet_goes_on_without_them(bool withCanvas)
    {
        using var rig = new BattleRig();
        // Sends panel requests to the real UI route, while PanelRequested still reports each name.
        // The race has to go on even if the route finds no panel to open.
        BattleManager.s_ShowPanel = BattleManager.ShowPanelByUI;
        if (withCanvas)
            GameObject.Instantiate(AssetMgr.LoadObject<Template>(UIMgr.RootPrefab, true)!);
        var shown = new List<string>();
        BattleManager.PanelRequested += (name, _) => shown.Add(name);
        rig.Load(5, level: 1);

        rig.WaitForRunning();
        rig.RunOutOfTime();

        Assert.Equal([BattleManager.BattlePanelName, BattleManager.RevivePanelName], shown);
        Assert.Equal(withCanvas, GameObject.FindObjectOfType<UIMgr>() is not null);
        Assert.Contains(rig.LogLines, l => l.StartsWith("Race panel RevivePanel", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_seed_draws_the_same_legs()
    {
        // Plays four legs and joins their start and target names into one string, so two runs can
        // be compared as a whole. Each pair is read before the drive, since the arrival leads on
        // to the next leg.
        string Legs(BattleRig rig)
        {
            var names = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                rig.WaitForRunning();
                names.Add(rig.Race.m_StartPoint!.Name + ">" + rig.Race.m_TargetPoint!.Name);
                rig.DriveIntoTarget();
            }
            return string.Join(" ", names);
        }

        string first, second;
        // The first rig is disposed before the second is built, because the races share static
        // state and must not overlap.
        using (var rig = new BattleRig())
            first = Legs(rig.Load(8, endless: true, seed: 11));
        using (var rig = new BattleRig())
            second = Legs(rig.Load(8, endless: true, seed: 11));
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_track_with_fewer_than_two_checkpoints_is_not_raced()
    {
        using var rig = new BattleRig();
        // A leg needs a start and a different target, so a track with one checkpoint cannot be
        // raced. The race logs this and builds neither a car nor a panel.
        rig.Load(1, level: 1);
        rig.RunFor(3);

        Assert.False(BattleManager.s_Start);
        Assert.Null(rig.Race.m_PlayerCtrl);
        Assert.Empty(rig.Panels);
        Assert.Contains(rig.LogLines, l => l.Contains("a race needs at least 2", StringComparison.Ordinal));
    }
}
