namespace CheckpointRush.Game.Sdk;

/// <summary>A rough class of the device, from its processor and memory.</summary>
public enum DevicePerformanceLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}
