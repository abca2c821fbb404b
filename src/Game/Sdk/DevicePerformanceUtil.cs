/*
 * Rates a device by testing graphics vendor, then processor count, then memory, and stops at the
 * first test that settles it, so memory counts only with more than four processors.
 */
namespace CheckpointRush.Game.Sdk;

/// <summary>Guesses how much the device can take; offered, not used by the game.</summary>
public static class DevicePerformanceUtil
{
    /// <summary>Integrated graphics of this vendor always count as low.</summary>
    public const int LowEndGraphicsVendor = 0x8086;

    public static DevicePerformanceLevel GetDevicePerformanceLevel() => GetDevicePerformanceLevel(DeviceProfile.Current);

    public static DevicePerformanceLevel GetDevicePerformanceLevel(DeviceProfile device)
    {
        if (device.GraphicsVendorId == LowEndGraphicsVendor)
            return DevicePerformanceLevel.Low;
        LogTag.Log("CPU核心数:" + device.ProcessorCount);
        if (device.ProcessorCount <= 4)
            return DevicePerformanceLevel.Low;
        LogTag.Log("显存:  " + device.GraphicsMemoryMB);
        LogTag.Log("内存:  " + device.SystemMemoryMB);
        // A graphics memory of 0, meaning unknown, lands here and gives Low; 3000 with 6000 of
        // system memory gives Mid.
        if (device.GraphicsMemoryMB <= 5999)
            return device.GraphicsMemoryMB < 2000 || device.SystemMemoryMB < 4000 ? DevicePerformanceLevel.Low : DevicePerformanceLevel.Mid;
        // From 6000 of graphics memory, system memory decides: 8000 is High, 7999 Mid, 3999 Low.
        return device.SystemMemoryMB > 7999 ? DevicePerformanceLevel.High
            : device.SystemMemoryMB >= 4000 ? DevicePerformanceLevel.Mid
            : DevicePerformanceLevel.Low;
    }
}
