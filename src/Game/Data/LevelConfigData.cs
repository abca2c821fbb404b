namespace CheckpointRush.Game.Data;

/// <summary>The numbered levels, in play order.</summary>
public sealed class LevelConfigData : BaseData
{
    public const string TableFile = "LevelConfig.txt";

    public LevelConfigData()
    {
        InitData(TableFile);
        // The level model needs a first level to start on.
        if (GetDataNum() == 0)
            throw new TableException(FileName, "has no levels");
    }

    public string GetSceneName(int id) => GetText(id, "SceneName");
    public int GetTargetNum(int id) => GetInt(id, "TargetNum");
    public int GetAINum(int id) => GetInt(id, "AINum");
    public int GetAdRebornNum(int id) => GetInt(id, "AdRebornNum");
}
