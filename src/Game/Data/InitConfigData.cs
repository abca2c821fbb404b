namespace CheckpointRush.Game.Data;

/// <summary>Car and race tuning; the game reads row "0".</summary>
public sealed class InitConfigData : BaseData
{
    public const string TableFile = "InitConfig.txt";

    public InitConfigData() => InitData(TableFile);

    public int GetRemoveAdNum(int id) => GetInt(id, "RemoveAdNum");
    public float GetMaxSpeed(int id) => GetFloat(id, "MaxSpeed");
    public float GetAddSpeed(int id) => GetFloat(id, "AddSpeed");
    public float GetRigDrag(int id) => GetFloat(id, "RigDrag");
    public float GetCameraF(int id) => GetFloat(id, "CameraF");
    public float GetCameraH(int id) => GetFloat(id, "CameraH");
    public float GetScale(int id) => GetFloat(id, "Scale");
    public float GetAdBattleTime(int id) => GetFloat(id, "AdBattleTime");

    /// <summary>Added top speed, added driving force, added linear drag, boost seconds.</summary>
    public float[] GetAdBattleSpeed(int id) => GetFloats(id, "AdBattleSpeed", 4);

    /// <summary>AI top speed, driving force, delay before the first path update, turn rate, linear drag.</summary>
    public float[] GetAIConfig(int id) => GetFloats(id, "AIConfig", 5);

    // Callers index these lists by position, so a short list is a table error, not a crash later.
    private float[] GetFloats(int id, string column, int count)
    {
        var values = GetFloatList(id, column);
        if (values is null || values.Length != count)
            throw CellError(id, column, $"expects {count} comma-separated numbers, found \"{GetText(id, column)}\"");
        return values;
    }
}
