namespace CheckpointRush.DevServer.Storage;

/// <summary>How many reports of one cmd and type arrived; <see cref="Type"/> is empty when the report had none.</summary>
internal sealed record ReportCount(string Cmd, string Type, long Count);
