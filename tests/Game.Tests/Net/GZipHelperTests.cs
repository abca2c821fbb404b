/*
 * Checks that GZipHelper packs and unpacks byte arrays without loss and refuses damaged, foreign
 * or oversized input. Damaged input must surface as InvalidDataException, whereas TryDecompress
 * reports an exceeded limit by returning false with an empty result.
 */
using CheckpointRush.Game.Net;

namespace CheckpointRush.Game.Tests.Net;

public class GZipHelperTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(100_000)]
    public void Round_trips_across_chunk_boundaries(int size)
    {
        var data = new byte[size];
        // Seeding with the size gives a failing size the same bytes on the next run.
        new Random(size).NextBytes(data);

        var packed = GZipHelper.Compress(data);

        Assert.Equal(new byte[] { 0x1f, 0x8b }, packed[..2]); // a gzip member, not raw deflate
        Assert.Equal(data, GZipHelper.Decompress(packed));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(100)]
    public void A_member_cut_short_fails_instead_of_returning_part_of_the_data(int cut)
    {
        var data = new byte[5000];
        new Random(7).NextBytes(data);
        var packed = GZipHelper.Compress(data);

        // A gzip member ends in a 4-byte CRC and a 4-byte length, so cuts of 1 to 8 damage only
        // that trailer while 100 reaches the compressed data.
        Assert.Throws<InvalidDataException>(() => GZipHelper.Decompress(packed[..^cut]));
    }

    [Fact]
    public void Input_that_is_not_gzip_fails_with_invalid_data()
    {
        Assert.Throws<InvalidDataException>(() => GZipHelper.Decompress([1, 2, 3, 4, 5, 6, 7, 8, 9, 10]));
    }

    [Fact]
    public void Inflating_past_the_limit_stops_early()
    {
        var bomb = GZipHelper.Compress(new byte[64 * 1024 * 1024]);
        Assert.True(bomb.Length < 100_000);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(GZipHelper.TryDecompress(bomb, 0, bomb.Length, 1024 * 1024, out var inflated));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(inflated);
        Assert.True(allocated < 8 * 1024 * 1024, $"allocated {allocated} bytes");
        // Called without a limit argument, Decompress must still refuse these 64 MiB.
        Assert.Throws<InvalidDataException>(() => GZipHelper.Decompress(bomb));
    }
}
