using System.Globalization;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Data;

/// <summary>
/// The numbered levels in table order, the endless level, the level the next race uses and
/// today's free endless run. Progress is device-local, in the preference store.
/// </summary>
public sealed class LevelModel : Singleton<LevelModel>
{
    public const string CurrentLevelKey = "LevelModel_CurrentLevel_ID";
    public const string OpenEndlessKeyPrefix = "OpenEndlessLevel";
    public const int EndlessLevelID = 10001;
    public const string EndlessSceneName = "Level_1";

    /// <summary>The numbered levels, in table row order.</summary>
    public readonly List<Level> m_Levels = new();

    /// <summary>Id of the numbered level the player has reached.</summary>
    public int m_CurrentLevelID;

    public LevelModel()
    {
        EndlessLevel = new Level(EndlessLevelID)
        {
            SceneName = EndlessSceneName,
            BattleModel = BattleModel.Endless,
        };

        var table = new LevelConfigData();
        for (int i = 0; i < table.GetDataNum(); i++)
        {
            int id = table.GetID(i.ToString(CultureInfo.InvariantCulture));
            m_Levels.Add(new Level(id)
            {
                TargetNum = table.GetTargetNum(id),
                AINum = table.GetAINum(id),
                SceneName = table.GetSceneName(id),
                AdRebornNum = table.GetAdRebornNum(id),
                BattleModel = BattleModel.General,
            });
        }

        m_CurrentLevelID = PlayerPrefs.GetInt(CurrentLevelKey, m_Levels[0].ID);
        // An id the table no longer has starts on the first level; the stored id stays as it is.
        CurrentLevel = GetLevelByID(m_CurrentLevelID) ?? m_Levels[0];
        OpenEndlessLevel = BoolPrefs.Get(OpenEndlessKey, true);
    }

    public Level EndlessLevel { get; }

    /// <summary>The level the next race uses.</summary>
    public Level CurrentLevel { get; private set; }

    /// <summary>Today's free endless run is still open.</summary>
    public bool OpenEndlessLevel { get; private set; }

    private static string OpenEndlessKey => OpenEndlessKeyPrefix + Global.s_CurTimestampDay;

    /// <summary>The first numbered level with this id; the endless level is not among them.</summary>
    public Level? GetLevelByID(int id) => m_Levels.Find(l => l.ID == id);

    public void SetBattleModel(BattleModel battleModel)
    {
        if (battleModel == BattleModel.Endless)
        {
            BattleManager.s_BattleModel = BattleModel.Endless;
            CurrentLevel = EndlessLevel;
        }
        else
        {
            BattleManager.s_BattleModel = BattleModel.General;
            CurrentLevel = GetLevelByID(m_CurrentLevelID) ?? m_Levels[^1];
        }
    }

    /// <summary>On to the next id; past the last level the game moves to endless mode.</summary>
    public void NextLevel()
    {
        m_CurrentLevelID++;
        var next = GetLevelByID(m_CurrentLevelID);
        if (next is null)
        {
            // The stored id keeps the last level, so a restart resumes there.
            SetBattleModel(BattleModel.Endless);
            return;
        }
        CurrentLevel = next;
        m_CurrentLevelID = next.ID;
        PlayerPrefs.SetInt(CurrentLevelKey, m_CurrentLevelID);
    }

    public void PassLevel(Level? level) => level?.PassLevel();

    public void UpdateOpenEndlessLevel(bool isOpen)
    {
        OpenEndlessLevel = isOpen;
        BoolPrefs.Set(OpenEndlessKey, isOpen);
    }
}
