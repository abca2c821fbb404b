using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Race;

/// <summary>The race state shared with the cars, checkpoints, level model and panels; it outlives a race.</summary>
public partial class BattleManager : Behaviour
{
    static BattleManager() => StaticResets.Register(ResetRaceState);

    /// <summary>Seconds left in the current leg.</summary>
    public static float m_BattleTime;

    /// <summary>The leg's full time (extra time does not raise it).</summary>
    public static float m_MaxBattleTime;

    /// <summary>The race is running: the clock, the car and the checkpoints act only while set.</summary>
    public static bool s_Start;

    public static BattleModel s_BattleModel = BattleModel.General;

    /// <summary>The HUD's start countdown is playing; the first leg waits for it to end.</summary>
    public static bool s_Ani = true;

    internal static void ResetRaceState()
    {
        m_BattleTime = 0;
        m_MaxBattleTime = 0;
        s_Start = false;
        s_BattleModel = BattleModel.General;
        s_Ani = true;
        s_ShowPanel = ShowPanelByUI;
        PanelRequested = null;
        s_RandomSeed = null;
    }

    /// <summary>Seeds the checkpoint draws of the next race (tests, benchmarks, --seed); null draws freely.</summary>
    public static int? s_RandomSeed;
}
