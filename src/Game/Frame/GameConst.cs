/*
 * Supplies string keys for named events, so subscriber and sender meet on the same text; the
 * string-keyed dispatchers match it exactly, case included.
 */
namespace CheckpointRush.Game.Frame;

/// <summary>Event names; each value is its own name.</summary>
public static class GameConst
{
    public const string PlayerEnterPointTrigger = "PlayerEnterPointTrigger";
    /// <summary>
    /// A key that differs by one letter finds no handlers, and Dispatch then returns silently.
    /// </summary>
    public const string UpdateScre = "UpdateScre";
    public const string UpdateAddSpeedTime = "UpdateAddSpeedTime";
    public const string NextRound = "NextRound";
    public const string AddBattleTime = "AddBattleTime";
    public const string AddBattleSpeed = "AddBattleSpeed";
    public const string Resurrection = "Resurrection";
    public const string EngineAudio = "EngineAudio";
    public const string UpdateDayRemoveAd = "UpdateDayRemoveAd";
    public const string NewHighestScore = "NewHighestScore";
    public const string RemoveAds = "RemoveAds";
    public const string UpdateLogin = "UpdateLogin";
}
