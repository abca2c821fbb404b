using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;

namespace CheckpointRush.Game.Race;

public partial class BattleManager
{
    public const string ScoreSound = "addsocre.wav";

    /// <summary>Points for a checkpoint: the seconds left × 10, truncated (7.46 s scores 74).</summary>
    public static int ScoreFor(float secondsLeft) => (int)(secondsLeft * 10f);

    /// <summary>The race time reported at game over: whole seconds, halves to even (12.5 → 12, 13.5 → 14).</summary>
    public static int ReportedRaceSeconds(float levelTime) => (int)MathF.Round(levelTime, MidpointRounding.ToEven);

    private void OnPlayerEnterPointTrigger(object? _) => PlayerEnterPointTrigger();

    /// <summary>The player reached the target: score it, then the next leg or the win.</summary>
    public void PlayerEnterPointTrigger()
    {
        if (!s_Start)
            return;
        int score = ScoreFor(m_BattleTime);
        m_Score += score;
        if (SetModel.Instance.Shake)
            SDKMgr.Vibrator(100);
        SoundMgr.PlayAudio(ScoreSound, true, 1f);
        m_CurrentCompleteNum += 1;
        ReportLevelEvent(CurrentLevel.ID, 3, 1);

        if (s_BattleModel == BattleModel.Endless || m_CurrentCompleteNum < m_LevelCompleterNum)
            JXGame(score);
        else
            GameOver(true);
    }

    /// <summary>The race goes on: tell the HUD, stop the car, clear the AI cars and set up the next leg.</summary>
    private void JXGame(int score)
    {
        s_Start = false;
        var at = m_PlayerCtrl is not null && IsAlive(m_PlayerCtrl) ? m_PlayerCtrl.Transform.Position : default;
        var race = BattleDispatcher.Instance;
        race.Dispatch(GameConst.UpdateScre, new UpdateScoreArgs(score, m_Score, m_CurrentCompleteNum, at));
        race.Dispatch(GameConst.NextRound);
        CloseEngine();
        StartCoroutine(Next());
    }

    /// <summary>Ends the race once (until a revival): report, keep the best score, then the revive or result panel.</summary>
    public void GameOver(bool isWin)
    {
        if (m_GameOver)
            return;
        m_GameOver = true;
        var level = CurrentLevel;
        ReportLevelEvent(level.ID, 4, ReportedRaceSeconds(m_LevelTime));
        PlayerModel.Instance.UpdateHighestScore(m_Score);
        var result = new OverPanelArgs(isWin, level.ID, m_Score, m_LevelCompleterNum, m_CurrentCompleteNum);

        if (isWin)
        {
            // The race is over: the clock and the car stop under the result panel.
            s_Start = false;
            CloseEngine();
            StopWarning();
            level.PassLevel();
            SDKMgr.ShowBannerAd();
            ShowPanel(OverPanelName, result);
            LevelModel.Instance.NextLevel();
            return;
        }

        if (level.ID > 1)
            SDKMgr.ShowBannerAd();
        CloseEngine();
        if (m_ReviveTime <= 0)
        {
            ShowPanel(OverPanelName, result);
        }
        else
        {
            m_ReviveTime -= 1;
            ShowPanel(RevivePanelName, result);
        }
    }

    private void CloseEngine()
    {
        if (m_PlayerCtrl is not null && IsAlive(m_PlayerCtrl))
            m_PlayerCtrl.CloseEngine();
    }

    private static void ReportLevelEvent(int levelId, int type, int count) =>
        GameNetWorkHttp.SendEventLevelPoint(levelId, type, count);
}
