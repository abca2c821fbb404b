using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.Race;

/// <summary>What the rewarded videos of the HUD and the revive panel pay out.</summary>
public partial class BattleManager
{
    private void OnAddBattleTime(object? _) => AddBattleTime();

    private void OnAddBattleSpeed(object? _) => AddBattleSpeed();

    private void OnResurrection(object? _) => Resurrection();

    /// <summary>Extra seconds on the clock; the warning stops and may sound again at the next drop under 3 s.</summary>
    public void AddBattleTime()
    {
        s_Start = true;
        m_BattleTime += PlayerModel.Instance.AdBattleTime;
        m_Play3TimeAudio = true;
        StopWarning();
    }

    /// <summary>A speed boost; one earned during a boost adds its seconds to the time left.</summary>
    public void AddBattleSpeed()
    {
        s_Start = true;
        m_AddSpeed = true;
        var boost = PlayerModel.Instance.AdBattleSpeed;
        if (boost.Count < 4)
            Log.Warning($"AdBattleSpeed has {boost.Count} values, 4 expected; the missing ones count as 0");
        ApplyCarTuning(At(boost, 0), At(boost, 1), At(boost, 2));
        m_AddSpeedTime += At(boost, 3);
    }

    private static float At(List<float> values, int index) => index < values.Count ? values[index] : 0f;

    /// <summary>Back on the road where the clock ran out, with a fresh 10 s; the leg and its AI cars stay.</summary>
    public void Resurrection()
    {
        // Only a lost race can be revived; a stray event must not restart a finished one.
        if (!m_GameOver)
            return;
        m_GameOver = false;
        s_Start = true;
        m_BattleTime = LegTime;
        m_PlayerCtrl?.StartEngine(0f);
    }
}
