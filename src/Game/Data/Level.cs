using System.Globalization;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Data;

/// <summary>One level; whether it has been won is kept in the preference store.</summary>
public sealed class Level
{
    public const string PassKeyPrefix = "Level_PASS_";

    public Level(int id)
    {
        ID = id;
        Pass = BoolPrefs.Get(PassKey, false);
    }

    public int ID { get; }

    /// <summary>Won at least once.</summary>
    public bool Pass { get; private set; }

    public string SceneName { get; set; } = "";

    /// <summary>Checkpoints that win a numbered race.</summary>
    public int TargetNum { get; set; }

    public int AINum { get; set; }

    public int AdRebornNum { get; set; }

    public BattleModel BattleModel { get; set; } = BattleModel.General;

    private string PassKey => PassKeyPrefix + ID.ToString(CultureInfo.InvariantCulture);

    public void PassLevel()
    {
        Pass = true;
        BoolPrefs.Set(PassKey, true);
    }

    public override string ToString() => $"Level {ID} ({BattleModel}, {SceneName})";
}
