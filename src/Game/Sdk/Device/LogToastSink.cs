namespace CheckpointRush.Game.Sdk.Device;

/// <summary>Writes toasts to the log: the sink until the game's toast is wired in.</summary>
public sealed class LogToastSink : IToastSink
{
    public void Show(string message) => LogTag.Log("toast: " + message);
}
