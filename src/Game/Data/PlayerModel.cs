using System.Globalization;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Data;

/// <summary>
/// The race tuning at run time, the best score, the endless rank table and today's progress
/// towards the endless video pass. Tuning fields are plain values so the GM panel can change
/// them while the game runs; the race reads them each time it applies them.
/// </summary>
public sealed class PlayerModel : Singleton<PlayerModel>
{
    public const string HighestScoreKey = "PlayerModel_HighestScore";
    public const string DayRemoveAdKeyPrefix = "DayRemoveAd";
    public const string DayRemoveAdTimeKeyPrefix = "DayRemoveAdTime";
    public const string PlayerNameKey = "PLAYERMODEL_PLAYERNAME";

    public float MaxSpeed;
    public float AddSpeed;
    public float RigDrag;

    /// <summary>Crash factor: camera-shake strength on collisions.</summary>
    public float CameraF;

    /// <summary>Chase camera height.</summary>
    public float CameraH;

    /// <summary>Uniform scale of the player car, its arrow and the AI cars.</summary>
    public float Scale = 1f;

    /// <summary>Seconds the extra-time video adds.</summary>
    public float AdBattleTime;

    /// <summary>Speed-boost video: added top speed, added driving force, added drag, boost seconds.</summary>
    public List<float> AdBattleSpeed = new();

    /// <summary>AI cars: top speed, driving force, first path delay, turn rate, drag.</summary>
    public List<float> AiConfig = new();

    /// <summary>Best score as the main menu last showed it; it counts up from here to the best.</summary>
    public int LastScore;

    /// <summary>Rank row scores in row order (ascending).</summary>
    public readonly List<int> m_RankScore = new();

    /// <summary>Rank row score → rank percentage.</summary>
    public readonly Dictionary<int, int> m_RankDic = new();

    public PlayerModel()
    {
        var ranks = new RankConfigData();
        for (int i = 0; i < ranks.GetDataNum(); i++)
        {
            int id = ranks.GetID(i.ToString(CultureInfo.InvariantCulture));
            int score = ranks.GetScore(id);
            m_RankScore.Add(score);
            m_RankDic.Add(score, ranks.GetRank(id));
        }

        var tuning = new InitConfigData();
        int row = tuning.GetID("0");
        MaxSpeed = tuning.GetMaxSpeed(row);
        AddSpeed = tuning.GetAddSpeed(row);
        RigDrag = tuning.GetRigDrag(row);
        CameraF = tuning.GetCameraF(row);
        CameraH = tuning.GetCameraH(row);
        AdBattleTime = tuning.GetAdBattleTime(row);
        AdBattleSpeed = new List<float>(tuning.GetAdBattleSpeed(row));
        DayRemoveAdNum = tuning.GetRemoveAdNum(row);
        AiConfig = new List<float>(tuning.GetAIConfig(row));
        Scale = tuning.GetScale(row);

        DayRemoveAd = BoolPrefs.Get(DayRemoveAdKey, false);
        DayRemoveAdTime = PlayerPrefs.GetInt(DayRemoveAdTimeKey, 0);

        HighestScore = PlayerPrefs.GetInt(HighestScoreKey, 0);
        LastScore = HighestScore;
    }

    /// <summary>Best race score ever reached.</summary>
    public int HighestScore { get; private set; }

    /// <summary>Today's endless pass is earned: no more videos for endless races today.</summary>
    public bool DayRemoveAd { get; private set; }

    /// <summary>Videos watched today towards the pass.</summary>
    public int DayRemoveAdTime { get; private set; }

    /// <summary>Videos that earn the pass.</summary>
    public int DayRemoveAdNum { get; private set; }

    /// <summary>Set by <see cref="ChangePlayerName"/>; not read back at start.</summary>
    public string PlayerName { get; private set; } = "";

    private static string DayRemoveAdKey => DayRemoveAdKeyPrefix + Global.s_CurTimestampDay;

    private static string DayRemoveAdTimeKey => DayRemoveAdTimeKeyPrefix + Global.s_CurTimestampDay;

    /// <summary>Keeps a new best score and announces it; anything not above the best is ignored.</summary>
    public void UpdateHighestScore(int score)
    {
        if (score <= HighestScore)
            return;
        HighestScore = score;
        PlayerPrefs.SetInt(HighestScoreKey, score);
        UIDispatcher.Instance.Dispatch(GameConst.NewHighestScore);
    }

    /// <summary>Rank percentage of a score: the first row that reaches it, else the last row.</summary>
    public int GetRank(int score)
    {
        // Rows rise, so the first one at or above the score is the tightest.
        foreach (int rowScore in m_RankScore)
        {
            if (rowScore >= score)
                return m_RankDic[rowScore];
        }
        return m_RankDic[m_RankScore[^1]];
    }

    /// <summary>Text id of the sentence that praises a rank percentage.</summary>
    public int GetRankDescByRank(int rank) => rank switch
    {
        <= 30 => 45,
        <= 60 => 46,
        <= 80 => 47,
        <= 98 => 48,
        _ => 49,
    };

    /// <summary>One endless-pass video watched today; enough of them earn the pass.</summary>
    public void GetDayRemoveAdTime()
    {
        DayRemoveAdTime++;
        if (DayRemoveAdTime >= DayRemoveAdNum)
        {
            DayRemoveAdTime = DayRemoveAdNum;
            DayRemoveAd = true;
            BoolPrefs.Set(DayRemoveAdKey, true);
        }
        PlayerPrefs.SetInt(DayRemoveAdTimeKey, DayRemoveAdTime);
        UIDispatcher.Instance.Dispatch(GameConst.UpdateDayRemoveAd);
    }

    /// <summary>A new calendar day (the day text has already moved on): the daily pass starts over.</summary>
    public void UpdateDay()
    {
        DayRemoveAd = false;
        DayRemoveAdTime = 0;
        BoolPrefs.Set(DayRemoveAdKey, false);
        PlayerPrefs.SetInt(DayRemoveAdTimeKey, 0);
        LevelModel.Instance.UpdateOpenEndlessLevel(true);
    }

    public void ChangePlayerName(string tempName)
    {
        PlayerName = tempName;
        PlayerPrefs.SetString(PlayerNameKey, tempName);
    }

    /// <summary>The server keeps no player data; nothing to take over.</summary>
    public void UpdateModelByServer(DownSeverLevelModeData data)
    {
    }

    /// <summary>Offline play changes nothing here.</summary>
    public void OfflineGame()
    {
    }
}
