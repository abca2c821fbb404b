namespace CheckpointRush.Game.Race;

/// <summary>The result of a race, handed to the revive and result panels.</summary>
/// <param name="IsWin">The race was won.</param>
/// <param name="LevelID">The race's level (10001 for the endless run).</param>
/// <param name="Score">The race's total score.</param>
/// <param name="Target">Checkpoints needed to win (0 in the endless run).</param>
/// <param name="Completed">Checkpoints reached.</param>
public readonly record struct OverPanelArgs(bool IsWin, int LevelID, int Score, int Target, int Completed);
