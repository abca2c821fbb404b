/*
 * Fills the result screen from one race result. Show resets the advert state, writes the fixed
 * texts, switches the win and loss objects, then hands score and rank to StartCountUp; from there
 * Update moves the numbers frame by frame. CanShowInAd reads the advert count and level ID that
 * Show stored, so its answer belongs to the latest Show.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.UI.Result;

/// <summary>
/// The result screen: win or loss, the score counting up, the best score, the checkpoints and
/// the rank; next level, retry, main menu and share, with at most one interstitial per screen.
/// </summary>
public sealed partial class OverPanel : UIPanelBase
{
    public const string UIName = "OverPanel";
    public const string OverSound = "overpanel.wav";

    public const int BestTextID = 36;
    public const int CheckpointsTextID = 29;
    public const int RankTextID = 25;

    public Button? btnNext;
    public Button? btnTryArgin;
    public Button? btnTryArginEndLevel;
    public Button? btnMain1;
    public Button? btnMain1EndLevel;
    public Button? btnMain2;
    public Button? btnShare;
    public Button? btnShare1;

    public Text? txtScore1;
    public Text? txtScore2;
    public Text? txtScore3;
    public TextLanguage? txtLoseDesc;
    public TextLanguage? txtHightScore;
    public Text? txtBest;

    public GameObject? WinGO;
    public GameObject? LoseGO;
    public GameObject? General;
    public GameObject? Endless;

    /// <summary>Interstitials shown from this result screen.</summary>
    public int m_AdShowTime;

    public int m_CurLevelID;

    /// <summary>
    /// Looked up from txtBest on each Show; the count-up writes the rank through it, and skips the
    /// rank text while it is null.
    /// </summary>
    private TextLanguage? textBest;

    public override string UIPanelName => UIName;

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    protected override void OnBeforOnDestroy()
    {
    }

    public override void RegisterEvent()
    {
    }

    public override void RemoveEvent()
    {
    }

    /// <summary><paramref name="obj"/> is a boxed <see cref="OverPanelArgs"/>.</summary>
    public override void Show(object? obj = null)
    {
        // Null fails this match too. The default result then has IsWin false and zero numbers, so
        // the screen opens as a loss with score 0.
        if (obj is not OverPanelArgs result)
        {
            Log.Warning($"OverPanel: Show expects the race result, not '{obj}'");
            result = default;
        }
        SoundMgr.PlayAudio(OverSound, true, 1f);
        m_AdShowTime = 0;
        m_AdWaiting = false;
        m_CurLevelID = result.LevelID;

        var player = PlayerModel.Instance;
        txtHightScore?.SetText(BestTextID, Number(player.HighestScore));
        textBest = txtBest?.GetComponent<TextLanguage>();
        txtLoseDesc?.SetText(CheckpointsTextID, Number(result.Completed), Number(result.Target));

        WinGO?.SetActive(result.IsWin);
        LoseGO?.SetActive(!result.IsWin);
        // General and Endless are switched only after a loss; a win leaves their active flags as
        // they were.
        if (!result.IsWin)
        {
            bool endless = BattleManager.s_BattleModel == BattleModel.Endless;
            General?.SetActive(!endless);
            Endless?.SetActive(endless);
            textBest?.SetText(player.GetRankDescByRank(player.GetRank(result.Score)), "0");
        }

        // Only sets targets and restarts the timer. With a start value of 0 and a score of 500,
        // the text reads 0 for one second, about 250 at 1.5 seconds and 500 at two.
        StartCountUp(result.Score, player.GetRank(result.Score));
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    /// <summary>No interstitial yet from this screen, and not on the first level.</summary>
    public bool CanShowInAd() => m_AdShowTime == 0 && m_CurLevelID != 1;

    private static string Number(int value) => StrUtil.ToStr(value);
}
