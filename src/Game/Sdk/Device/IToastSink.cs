namespace CheckpointRush.Game.Sdk.Device;

/// <summary>Where a short on-screen message goes: the game's own toast once the UI provides one.</summary>
public interface IToastSink
{
    void Show(string message);
}
