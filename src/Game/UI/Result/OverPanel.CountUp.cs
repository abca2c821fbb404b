using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.UI.Result;

/// <summary>
/// The score and the rank count up on real time: they read 0 for a second (the timer starts
/// at -1), then rise to their targets over the next second.
/// </summary>
public sealed partial class OverPanel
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

    private void StartCountUp(int score, int rank)
    {
        m_UpdateScoreing = true;
        m_TargetScoreNum = score;
        m_ScoreUpdateTimer = -1f;
        m_TargetRank = rank;
        m_ShownScore = int.MinValue;
        m_ShownRank = int.MinValue;
    }

    protected override void Update()
    {
        if (!m_UpdateScoreing)
            return;
        m_ScoreUpdateTimer += Time.UnscaledDeltaTime;
        float f = Math.Clamp(m_ScoreUpdateTimer, 0f, 1f);
        m_CurRank = (int)(f * (m_TargetRank - m_StartRank) + m_StartRank);
        m_CurScoreNum = (int)(f * (m_TargetScoreNum - m_StartScoreNum) + m_StartScoreNum);
        if (m_ScoreUpdateTimer >= 1f)
        {
            m_CurScoreNum = m_TargetScoreNum;
            m_UpdateScoreing = false;
        }
        ShowCount();
    }

    private void ShowCount()
    {
        if (m_CurScoreNum != m_ShownScore)
        {
            m_ShownScore = m_CurScoreNum;
            string score = StrUtil.ToStr(m_CurScoreNum);
            if (txtScore1 is not null)
                txtScore1.Value = score;
            if (txtScore2 is not null)
                txtScore2.Value = score;
            if (txtScore3 is not null)
                txtScore3.Value = score;
        }
        if (m_CurRank != m_ShownRank)
        {
            m_ShownRank = m_CurRank;
            textBest?.SetText(RankTextID, StrUtil.ToStr(m_CurRank));
        }
    }
}
