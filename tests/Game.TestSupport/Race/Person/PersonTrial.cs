using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.Race.Battle;

namespace CheckpointRush.Game.Tests.Race.Person;

/// <summary>
/// Numbered races of one level, one after another with growing seeds, driven by a
/// <see cref="PersonDriver"/> (or by the game's autopilot); a lost leg ends its race and the
/// next race starts. Counts the legs reached within the clock and how long they took.
/// </summary>
internal sealed class PersonTrial
{
    /// <summary>Game time a leg gets before the trial gives up on it (the clock ends it first).</summary>
    private const float LegLimit = 40f;

    private bool _autopilot;

    public int Legs { get; private set; }

    /// <summary>The leg time that half the reached legs stay under, and the longest.</summary>
    public (float Median, float Longest) Times
    {
        get
        {
            var times = Reached.Order().ToList();
            return times.Count == 0 ? (0f, 0f) : (times[times.Count / 2], times[^1]);
        }
    }

    public List<float> Reached { get; } = new();

    /// <summary>The slowest leg reached, as "start to target".</summary>
    public string Slowest { get; private set; } = "";

    /// <summary>The legs lost, as "start to target".</summary>
    public List<string> Lost { get; } = new();

    public float Share => Legs == 0 ? 0f : Reached.Count / (float)Legs;

    public static PersonTrial Run(int level, int legs, int firstSeed, bool autopilot = false)
    {
        var trial = new PersonTrial { _autopilot = autopilot };
        using var rig = new BattleRig();
        if (autopilot)
            Autopilot.DriveEveryRace();
        var scene = LevelModel.Instance.GetLevelByID(level)!.SceneName;
        for (int seed = firstSeed; trial.Legs < legs; seed++)
            trial.Race(rig, scene, level, seed);
        return trial;
    }

    private void Race(BattleRig rig, string scene, int level, int seed)
    {
        rig.LoadScene(scene, level, endless: false, seed: seed);
        var driver = new PersonDriver(rig.Host, seed);
        int scored = 0;
        float legStart = -1f, now = 0f;
        string leg = "";
        for (int frame = 0; frame < (int)(LegLimit * 8 / BattleRig.Frame); frame++)
        {
            var car = rig.Race.m_PlayerCtrl;
            if (!_autopilot)
                driver.Tick(car, now, BattleRig.Frame);
            rig.Step();
            now += BattleRig.Frame;
            bool driving = BattleManager.s_Start && car is { m_Start: true };
            if (driving && legStart < 0f)
            {
                legStart = now;
                leg = $"{rig.Race.m_StartPoint?.Name} to {rig.Race.m_TargetPoint?.Name}";
            }
            if (rig.Scores.Count > scored)
            {
                scored = rig.Scores.Count;
                Legs++;
                Add(now - legStart, leg);
                legStart = -1f;
            }
            var results = rig.Results(BattleManager.OverPanelName);
            if (results.Count > 0 && results[0].IsWin)
            {
                // The last leg ends the race with the result rather than a score.
                if (legStart >= 0f)
                {
                    Legs++;
                    Add(now - legStart, leg);
                }
                return;
            }
            bool over = results.Count > 0 || rig.Results(BattleManager.RevivePanelName).Count > 0;
            if (over || (legStart >= 0f && now - legStart > LegLimit))
            {
                if (legStart >= 0f)
                {
                    Legs++; // the leg under way was lost
                    Lost.Add(leg);
                }
                return;
            }
        }
    }

    private void Add(float time, string leg)
    {
        if (Reached.Count == 0 || time > Reached.Max())
            Slowest = leg;
        Reached.Add(time);
    }
}
