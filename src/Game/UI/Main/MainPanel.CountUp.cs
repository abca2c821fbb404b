/*
 * Interpolates the menu's score and rank linearly, frame by frame. Show writes the old values to
 * the texts, then calls StartCountUp, which stores both ends and raises m_UpdateScoreing. Update
 * then moves the numbers and ShowCount writes them, until the timer runs out and the flag drops.
 */
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.UI.Main;

/// <summary>A new best counts in from the old one over one second of real time, the rank line with it.</summary>
public sealed partial class MainPanel
{
    public bool m_UpdateScoreing;
    public int m_CurScoreNum;
    public int m_StartScoreNum;
    public int m_TargetScoreNum;
    public float m_ScoreUpdateTimer;
    public int m_CurRank;
    public int m_StartRank;
    public int m_TargetRank;

    // What the texts show, so a frame rewrites a text only when its number moved.
    private int m_ShownScore;
    private int m_ShownRank;

    private void StartCountUp(int from, int to)
    {
        var player = PlayerModel.Instance;
        m_TargetScoreNum = to;
        m_ScoreUpdateTimer = 0f;
        m_UpdateScoreing = true;
        m_CurScoreNum = m_StartScoreNum = from;
        m_CurRank = m_StartRank = player.GetRank(from);
        m_TargetRank = player.GetRank(to);
        // Must match what Show has just written, or ShowCount would skip a needed rewrite.
        m_ShownScore = from;
        m_ShownRank = m_StartRank;
    }

    protected override void Update()
    {
        if (!m_UpdateScoreing)
            return;
        m_ScoreUpdateTimer += Time.UnscaledDeltaTime;
        float f = Math.Clamp(m_ScoreUpdateTimer, 0f, 1f);
        // The cast drops the fraction: at f = 0.25, rank 10 to 5 gives 8.75, shown as 8.
        m_CurRank = (int)(m_StartRank + f * (m_TargetRank - m_StartRank));
        m_CurScoreNum = (int)(m_StartScoreNum + f * (m_TargetScoreNum - m_StartScoreNum));
        if (m_ScoreUpdateTimer >= 1f)
        {
            // Set exactly, since float arithmetic can miss large whole scores.
            m_CurScoreNum = m_TargetScoreNum;
            m_UpdateScoreing = false;
        }
        ShowCount();
    }

    private void ShowCount()
    {
        if (m_CurScoreNum != m_ShownScore && txtHighestScore is not null)
        {
            m_ShownScore = m_CurScoreNum;
            txtHighestScore.Value = StrUtil.ToStr(m_CurScoreNum);
        }
        // Checked apart from the score, which can move while the rank stands still.
        if (m_CurRank != m_ShownRank)
        {
            m_ShownRank = m_CurRank;
            m_txtBest?.SetText(PlayerModel.Instance.GetRankDescByRank(m_CurRank), StrUtil.ToStr(m_CurRank));
        }
    }
}
