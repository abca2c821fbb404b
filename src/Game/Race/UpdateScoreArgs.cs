using System.Numerics;

namespace CheckpointRush.Game.Race;

/// <summary>One scored checkpoint, as the HUD shows it.</summary>
/// <param name="Score">Points gained at this checkpoint.</param>
/// <param name="AllScore">The race's total score after it.</param>
/// <param name="CompleteNum">Checkpoints reached so far.</param>
/// <param name="ScorePoint">Where the car was on arrival; the HUD floats the points there.</param>
public readonly record struct UpdateScoreArgs(int Score, int AllScore, int CompleteNum, Vector3 ScorePoint);
