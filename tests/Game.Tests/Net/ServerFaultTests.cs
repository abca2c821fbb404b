/*
 * Feeds the client broken, oversized and largest-allowed frames from a ScriptedGameServer and
 * checks whether the link breaks or holds. The rig supplies the game and the manual clock, while
 * t_ServerIP points the connection at the scripted server. Decoded modules reach the tests through
 * a listener on SocketDispatcher, which outlives a single test, so it is removed in a finally
 * block. The size limit is tested from both sides: exactly at it and 22 bytes over.
 */
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using Com.Proto;
using Google.Protobuf;

namespace CheckpointRush.Game.Tests.Net;

/// <summary>What the client does with frames a real server would never send.</summary>
public class ServerFaultTests
{
    /// <summary>
    /// The text is one-byte characters and the frame is uncompressed, so its size is dataBytes plus
    /// a small, countable overhead.
    /// </summary>
    private static byte[] PlainModuleFrame(int dataBytes) =>
        FrameCodec.Encode(new CMsg
        {
            Cmd = (int)CMD.ModuleData,
            Body = new Msg_4002_ { Module = { new MModule { Type = 2, ModuleData = new string('d', dataBytes) } } }.ToByteString(),
        }.ToByteArray(), FrameCodec.PlainFlag);

    /// <summary>
    /// Garbage claims a length of 0x01020304, or 16,909,060 bytes, and 0x80000000 is negative as a
    /// signed int. The gzip case is small on the wire but inflates past 16 MiB. In the last case
    /// the text alone fills the limit, so the headers push it over.
    /// </summary>
    private static byte[] LinkBreaker(string what) => what switch
    {
        "garbage" => [1, 2, 3, 4, 5, 6, 7],
        "a negative length" => [0x80, 0, 0, 0, 0],
        "a gzip bomb" => FrameCodec.Encode(GZipHelper.Compress(new CMsg { Cmd = 4002, Body = ByteString.CopyFrom(new byte[16 << 20]) }.ToByteArray()), FrameCodec.GzipFlag),
        "a message over 1 MiB" => PlainModuleFrame(FrameCodec.MaxMessageBytes),
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    [Theory]
    [InlineData("garbage")]
    [InlineData("a negative length")]
    [InlineData("a gzip bomb")]
    [InlineData("a message over 1 MiB")]
    public async Task A_bad_frame_breaks_the_link_after_what_came_before_it_and_the_client_logs_in_again(string what)
    {
        var bad = LinkBreaker(what);
        await using var rig = await NetRig.StartAsync();
        var good = PlainModuleFrame(100_000); // far over the old 4096-byte receive buffer
        // Good and bad go out back to back on link 1; link 2 gets nothing, so the second login is
        // not broken again.
        await using var server = await ScriptedGameServer.StartAsync(link => link == 1 ? [good, bad] : []);
        var modules = new List<int>();
        SocketDispatcher.OnActionHandler onModules = body => modules.Add(ProtobufHelper.FromBytes<Msg_4002_>(body).Module[0].ModuleData.Length);
        // The delegate sits in a variable so that the same one can be removed later.
        SocketDispatcher.Instance.AddEventListener("Message4002", onModules);
        try
        {
            var behav = rig.AddConnection();
            behav.t_ServerIP = server.LoginUrl;
            behav.LoginSever("device-1");
            // The break is noticed without manual time passing; the retry then has to come within
            // 5 s of game time.
            rig.Pump(() => behav.ReconnectPending, $"the break after {what}");
            rig.StepUntil(() => rig.CountClient("WebSocketRequest1") == 2, "the reconnection attempt", maxSeconds: 5);
            rig.Pump(() => server.FirstMessages.Count == 2, "the second LOGIN");

            // Exactly one entry: the good message was delivered although the link broke right
            // after it, and the bad one produced nothing.
            Assert.Equal([100_000], modules);
            Assert.Contains(rig.ClientLog, l => l.Message == "连接关闭");
        }
        finally
        {
            SocketDispatcher.Instance.RemoveEventListener("Message4002", onModules);
        }
    }

    [Fact]
    public async Task A_message_of_exactly_1_MiB_is_taken_whole()
    {
        await using var rig = await NetRig.StartAsync();
        // header 5, cmd 3, body tag and length 4, module tag and length 4, type 2, data tag and length 4
        int data = FrameCodec.MaxMessageBytes - 22;
        var frame = PlainModuleFrame(data);
        // Guards the sum above, and shows that the limit counts the 5-byte header as well.
        Assert.Equal(FrameCodec.MaxMessageBytes, frame.Length);
        await using var server = await ScriptedGameServer.StartAsync(link => link == 1 ? [frame] : []);
        int received = 0;
        SocketDispatcher.OnActionHandler onModules = body => received = ProtobufHelper.FromBytes<Msg_4002_>(body).Module[0].ModuleData.Length;
        SocketDispatcher.Instance.AddEventListener("Message4002", onModules);
        try
        {
            var behav = rig.AddConnection();
            behav.t_ServerIP = server.LoginUrl;
            behav.LoginSever("device-1");
            rig.Pump(() => received > 0, "the 1 MiB message");

            Assert.Equal(data, received);
            // The limit is inclusive: a frame of just this size leaves the link up.
            Assert.False(behav.ReconnectPending);
        }
        finally
        {
            SocketDispatcher.Instance.RemoveEventListener("Message4002", onModules);
        }
    }
}
