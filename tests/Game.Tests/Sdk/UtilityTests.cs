/*
 * Tests small helpers that need no running game: the device performance level, two signed vector
 * measures and the parsing of the test device file. Each is a table of inputs and expected
 * results, with many rows placed right at a limit, so moving a threshold or changing a sign rule
 * breaks a specific row.
 */
using System.Numerics;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;

namespace CheckpointRush.Game.Tests.Sdk;

public sealed class UtilityTests
{
    /// <summary>
    /// High needs both 6000 MB of graphics memory and 8000 MB of memory, and Mid needs at least
    /// 2000 and 4000. The lower of the two decides: 5999 with 16000 is Mid, and 6000 with 3999 is
    /// Low.
    /// </summary>
    [Theory]
    [InlineData(0x8086, 16, 8000, 16000, DevicePerformanceLevel.Low)] // that vendor's graphics, whatever else
    [InlineData(0, 4, 8000, 16000, DevicePerformanceLevel.Low)]      // four processors, whatever the memory
    [InlineData(0, 8, 6000, 8000, DevicePerformanceLevel.High)]
    [InlineData(0, 8, 6000, 7999, DevicePerformanceLevel.Mid)]
    [InlineData(0, 8, 6000, 4000, DevicePerformanceLevel.Mid)]
    [InlineData(0, 8, 6000, 3999, DevicePerformanceLevel.Low)]
    [InlineData(0, 8, 5999, 16000, DevicePerformanceLevel.Mid)]
    [InlineData(0, 8, 2000, 4000, DevicePerformanceLevel.Mid)]
    [InlineData(0, 8, 1999, 16000, DevicePerformanceLevel.Low)]
    [InlineData(0, 8, 4000, 3999, DevicePerformanceLevel.Low)]
    [InlineData(0, 5, 0, 0, DevicePerformanceLevel.Low)]              // the desktop's unknown graphics memory
    public void Performance_levels_follow_processors_and_memory(int vendor, int processors, int graphicsMb, int memoryMb, DevicePerformanceLevel level)
    {
        Assert.Equal(level, DevicePerformanceUtil.GetDevicePerformanceLevel(new DeviceProfile(vendor, processors, graphicsMb, memoryMb)));
    }

    /// <summary>
    /// The sign comes from the y part of the cross product, az * bx - ax * bz. The first row gives
    /// 0 * 0 - 1 * 1 = -1, hence -90, and a zero, as for opposite vectors, counts as positive. In
    /// the last row the cosine is (1 - 25) / 26, which gives 157.38 degrees.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 1, -90)]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]
    [InlineData(1, 0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 0, 0, 1, 0, -1, 45)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]      // a zero vector has no angle
    [InlineData(1, 5, 0, 1, -5, 0, 157.38)] // height counts in the angle, not in its sign
    public void RealAngle_is_the_angle_signed_by_the_turn_seen_from_above(float ax, float ay, float az, float bx, float by, float bz, double degrees)
    {
        Assert.Equal(degrees, VectorUtils.RealAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 0.01);
    }

    /// <summary>
    /// The sign is that of ay * bx - ax * by, the second vector crossed with the first. The first
    /// row gives 0 - 1, so -1, and parallel vectors give zero, which is reported as 1 and not 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, -1)]
    [InlineData(0, 1, 1, 0, 1)]
    [InlineData(1, 0, 2, 0, 1)]
    public void The_flat_orientation_is_the_sign_of_the_cross_product(float ax, float ay, float bx, float by, int sign)
    {
        Assert.Equal(sign, VectorUtils.GetOrientation(new Vector2(ax, ay), new Vector2(bx, by)));
    }

    /// <summary>
    /// Both kinds of line ending are accepted, and a line of spaces counts as empty. Text without
    /// any id gives an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("ABC123", new[] { "ABC123" })]
    [InlineData("  first  \r\nsecond\n\n   \nthird\r\n", new[] { "first", "second", "third" })]
    [InlineData("\n\r\n", new string[0])]
    public void Test_device_ids_are_the_trimmed_non_empty_lines(string text, string[] ids)
    {
        Assert.Equal(ids, AdMgr.ParseDeviceIds(text));
    }
}
