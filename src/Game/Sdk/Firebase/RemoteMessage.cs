namespace CheckpointRush.Game.Sdk.Firebase;

/// <summary>A push message: who sent it and its text.</summary>
public sealed record RemoteMessage(string From, string Body);
