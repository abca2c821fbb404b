namespace CheckpointRush.Game.Frame.Boot;

/// <summary>The server answer the boot is waiting for.</summary>
public enum BootWait
{
    Nothing,
    LoginAnswer,
    ModuleData,
}
