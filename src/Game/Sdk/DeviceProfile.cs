namespace CheckpointRush.Game.Sdk;

/// <summary>What the performance guess looks at. Graphics figures are 0 where the platform does not tell them.</summary>
public readonly record struct DeviceProfile(int GraphicsVendorId, int ProcessorCount, int GraphicsMemoryMB, int SystemMemoryMB)
{
    /// <summary>This machine: processors and memory from the runtime; the host may fill in the graphics figures.</summary>
    public static DeviceProfile Current { get; set; } = new(0, Environment.ProcessorCount, 0,
        (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)));
}
