/*
 * Tells a race on a chosen level from an endless one; RaceStart passes it to LevelModel.
 */
namespace CheckpointRush.Game.Frame;

/// <summary>Race mode.</summary>
public enum BattleModel
{
    General = 0,
    Endless = 1,
}
