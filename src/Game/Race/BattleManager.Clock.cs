/*
 * Counts the leg clock down and the level time up on each frame while s_Start is set, sounds the
 * low-time warning, ends the race at zero and times the speed boost.
 */
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Race;

public partial class BattleManager
{
    public const string WarningSound = "battleover3time.wav";

    /// <summary>The warning sounds when fewer seconds than this are left.</summary>
    public const float WarningTime = 3f;

    protected override void Update()
    {
        if (!s_Start)
            return;
        float dt = Time.DeltaTime;
        m_BattleTime -= dt;
        m_LevelTime += dt;

        if (m_BattleTime < WarningTime && m_Play3TimeAudio)
        {
            // Cleared so the warning starts once per drop below 3 s; AddBattleTime sets it again.
            m_Play3TimeAudio = false;
            m_End3TimeAudio = SoundMgr.PlayAudio(WarningSound, true, 1f);
        }

        if (m_BattleTime < 0f)
        {
            m_BattleTime = 0f;
            GameOver(false);
            s_Start = false;
        }

        if (m_AddSpeed)
        {
            m_AddSpeedTime -= dt;
            if (m_AddSpeedTime < 0f)
            {
                m_AddSpeed = false;
                ApplyCarTuning(0f, 0f, 0f);
            }
            // Also sent on the frame the boost ends, so the last value is negative: 0.01 s left
            // minus a 0.016 s frame sends -0.006.
            UIDispatcher.Instance.Dispatch(GameConst.UpdateAddSpeedTime, m_AddSpeedTime);
        }
    }

    /// <summary>Stops the warning if it is still sounding and lets go of its source.</summary>
    private void StopWarning()
    {
        if (m_End3TimeAudio is { } source && IsAlive(source))
            source.Stop();
        m_End3TimeAudio = null;
    }
}
