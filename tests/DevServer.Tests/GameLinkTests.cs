/*
 * Checks the game link over a real WebSocket: what each command is answered with, which input
 * closes the link and with which status, and how the drop and delay switches act on it. Most tests
 * start their own server, log in through TestServer.ConnectAsync and read the LoginSuccess frame
 * first, because that answer is already on its way and would otherwise be taken for the reply to
 * the next command. Where a command has no answer, a server time request is sent after it, and its
 * reply shows that the link still works and the earlier message was handled.
 */
using System.Net.WebSockets;
using CheckpointRush.Game.Net;
using Com.Proto;
using Google.Protobuf;

namespace CheckpointRush.DevServer.Tests;

public class GameLinkTests
{
    [Fact]
    public async Task Login_is_answered_with_the_player_record_and_the_server_clock()
    {
        await using var server = await TestServer.StartAsync();
        // Taken before the login, so that together with a second reading at the assertion it
        // brackets the server's clock.
        long before = TestServer.NowMs;

        var (client, accountId) = await server.ConnectAsync("device-42");
        using var _ = client;
        var login = await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);

        var player = login.LoginData.Player;
        Assert.Equal(accountId, player.Id);
        Assert.Equal("device-42", player.OpenId);
        Assert.Equal(1, player.ServerId);
        Assert.Equal(2, player.Channel);
        Assert.Equal(0, player.IsInternal);
        Assert.InRange(player.ServerTime, before, TestServer.NowMs);
        // The lower bound is one second looser than for the server time, so a creation time cut to
        // whole seconds still passes: with a start at 5,400 ms, a stored 5,000 ms lies above the
        // bound of 4,400.
        Assert.InRange(player.CreateTime, before - 1000, TestServer.NowMs);
        Assert.Equal(0, login.LoginData.Advertising);
    }

    [Fact]
    public async Task Server_time_module_data_and_the_log_token_are_answered()
    {
        await using var server = await TestServer.StartAsync();
        var (client, _) = await server.ConnectAsync("device-1");
        using var __ = client;
        await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);

        await client.SendAsync(CMD.ServerTime, new Msg_1004());
        var time = await client.ReceiveAsync<Msg_1004_>(CMD.ServerTime);
        Assert.InRange(time.Time, TestServer.NowMs - 5000, TestServer.NowMs);

        // Nothing has been stored for this new account yet, so the answer is an empty list and not
        // an error.
        await client.SendAsync(CMD.ModuleData, new Msg_4002 { Types_ = { 2 } });
        Assert.Empty((await client.ReceiveAsync<Msg_4002_>(CMD.ModuleData)).Module);

        await client.SendAsync(CMD.ModuleUpdate, new Msg_4001 { Module = { new MModule { Type = 2, ModuleData = "{\"level\":3}" }, new MModule { Type = 5, ModuleData = "x" } } });
        await client.ReceiveAsync<Msg_4001_>(CMD.ModuleUpdate);
        // Types 2 and 5 are stored by now, and 2 and 9 are asked for. The one entry expected back
        // shows both that 5 is not sent unasked and that the unknown type 9 is left out without a
        // placeholder.
        await client.SendAsync(CMD.ModuleData, new Msg_4002 { Types_ = { 2, 9 } });
        var modules = (await client.ReceiveAsync<Msg_4002_>(CMD.ModuleData)).Module;
        Assert.Equal([(2, "{\"level\":3}")], modules.Select(m => (m.Type, m.ModuleData)));

        await client.SendAsync(CMD.PlayerLogToken, new Msg_3004());
        var first = await client.ReceiveAsync<Msg_3004_>(CMD.PlayerLogToken);
        Assert.True(first.LogToken.Length >= 16);
    }

    [Fact]
    public async Task Heartbeats_push_tokens_and_unknown_codes_get_no_answer_and_keep_the_link()
    {
        await using var server = await TestServer.StartAsync();
        var (client, accountId) = await server.ConnectAsync("device-1");
        using var _ = client;
        await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);

        await client.SendAsync(CMD.HeartBeat, new Msg_1002());
        await client.SendAsync(CMD.FirebaseUpdate, new Msg_82001 { Os = 0, Language = 1, Token = "push-token-abc" });
        await client.SendAsync(99999, new Msg_1003 { Values = "what is this" });
        await client.SendAsync(CMD.ServerTime, new Msg_1004());

        // The first answer after all of them is the server time: nothing else was sent back.
        await client.ReceiveAsync<Msg_1004_>(CMD.ServerTime);
        // The push token was sent ahead of the server time request on the same link, so once that
        // reply is read the token must be stored and no waiting is needed.
        Assert.Equal("push-token-abc", server.App.PushTokenOf(accountId));
    }

    [Fact]
    public async Task The_ad_free_flag_set_by_AD_REMOVE_survives_a_restart()
    {
        var dataDir = TempDir.Create();
        // The inner block disposes the first server before the second one starts on the same
        // folder, so the flag can reach the second server only through what was saved there.
        await using (var server = await TestServer.StartAsync(dataDir: dataDir))
        {
            var (client, _) = await server.ConnectAsync("device-1");
            using var _ = client;
            await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
            await client.SendAsync(CMD.AdRemove, new Msg_81001());
            await client.SendAsync(CMD.ServerTime, new Msg_1004());
            await client.ReceiveAsync<Msg_1004_>(CMD.ServerTime); // AD_REMOVE was handled before this
        }

        await using var restarted = await TestServer.StartAsync(dataDir: dataDir);
        var (again, _) = await restarted.ConnectAsync("device-1");
        using var __ = again;
        Assert.Equal(1, (await again.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess)).LoginData.Advertising);
    }

    [Fact]
    public async Task Large_bodies_travel_compressed_both_ways()
    {
        await using var server = await TestServer.StartAsync();
        var (client, _) = await server.ConnectAsync("device-1");
        using var owned = client;
        await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);

        // 5000 equal characters compress very well, and the length is the reason the reply is
        // expected to carry the gzip flag.
        var big = new string('m', 5000);
        await client.SendAsync(CMD.ModuleUpdate, new Msg_4001 { Module = { new MModule { Type = 2, ModuleData = big } } });
        await client.ReceiveAsync<Msg_4001_>(CMD.ModuleUpdate);
        await client.SendAsync(CMD.ModuleData, new Msg_4002 { Types_ = { 2 } });

        // Reads the undecoded bytes, because ReceiveAsync would unpack the frame and hide whether
        // it travelled compressed. Byte 4 is the flag, right after the four length bytes.
        var (type, raw) = await ReceiveRawAsync(client);
        Assert.Equal(WebSocketMessageType.Binary, type);
        Assert.Equal(FrameCodec.GzipFlag, raw[4]);
        Assert.True(FrameCodec.TryDecode(raw, out var message, out _));
        Assert.Equal(big, Msg_4002_.Parser.ParseFrom(message.Body).Module[0].ModuleData);
    }

    /// <summary>
    /// Each row holds a label, the message to send and the close status it must cause. The length
    /// is a signed big-endian number: four FF bytes give -1, and 0, 0, 0, 9 promises nine bytes
    /// where two follow the flag. The gzip row packs 8,388,608 zero bytes into a frame far below
    /// the 1 MiB message limit, so the unpacked size is what must be refused. In the body 0A 05,
    /// field 1 announces five bytes and none follow. The last row is 1,048,577 bytes, one over the
    /// limit.
    /// </summary>
    public static TheoryData<string, Func<GameClient, Task>, WebSocketCloseStatus> Refusals() => new()
    {
        { "wrong gate token", c => c.SendLoginAsync(1, 1, "not-the-token"), WebSocketCloseStatus.PolicyViolation },
        { "a command before login", c => c.SendAsync(CMD.ServerTime, new Msg_1004()), WebSocketCloseStatus.PolicyViolation },
        { "a negative length", c => c.SendRawAsync([0xFF, 0xFF, 0xFF, 0xFF, 0]), WebSocketCloseStatus.InvalidPayloadData },
        { "a length past the end", c => c.SendRawAsync([0, 0, 0, 9, 0, 1, 2]), WebSocketCloseStatus.InvalidPayloadData },
        { "a gzip bomb", c => c.SendRawAsync(FrameCodec.Encode(GZipHelper.Compress(new byte[8 << 20]), 1)), WebSocketCloseStatus.InvalidPayloadData },
        { "a body that does not parse", c => c.SendRawAsync(FrameCodec.Encode(new CMsg { Cmd = 2001, Body = ByteString.CopyFrom(0x0A, 0x05) }.ToByteArray(), 0)), WebSocketCloseStatus.InvalidPayloadData },
        { "a text message", c => c.SendRawAsync("hello"u8.ToArray(), WebSocketMessageType.Text), WebSocketCloseStatus.InvalidMessageType },
        { "a message over 1 MiB", c => c.SendRawAsync(new byte[(1 << 20) + 1]), WebSocketCloseStatus.MessageTooBig },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task The_server_closes_the_link_on(string what, Func<GameClient, Task> send, WebSocketCloseStatus expected)
    {
        await using var server = await TestServer.StartAsync();
        await server.LoginAsync("device-1"); // account 1 exists, with a gate token of its own
        // Connects without sending a login, so the message from the row is the first one the
        // server sees on this link.
        using var client = await GameClient.ConnectAsync(server.App.GameServerUrl);

        await send(client);

        // A link cut without a close yields null, which differs from each expected status, so the
        // server has to close properly. The label tells which row failed.
        Assert.True(await client.ReceiveEndAsync() == expected, what);
    }

    [Fact]
    public async Task A_message_of_exactly_1_MiB_is_read_whole()
    {
        await using var server = await TestServer.StartAsync();
        var (client, _) = await server.ConnectAsync("device-1");
        using var _ = client;
        await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);

        // A plain heartbeat whose body pads the frame to the limit: header 5, cmd 3, body tag 1, length 3.
        var envelope = new CMsg { Cmd = 1002, Body = ByteString.CopyFrom(new byte[(1 << 20) - 12]) }.ToByteArray();
        // The command 1002 takes a tag byte and two value bytes. The body is 1,048,564 bytes long,
        // and a length from 16,384 to 2,097,151 takes three bytes, so 5 + 3 + 1 + 3 + 1,048,564
        // gives 1,048,576.
        var frame = FrameCodec.Encode(envelope, 0);
        // Guards the sum above: if the encoding gained or lost a byte, the test would no longer
        // probe the exact limit, and this line would say so.
        Assert.Equal(1 << 20, frame.Length);
        await client.SendRawAsync(frame);
        // A heartbeat has no reply, so this request is what shows that the large message was
        // accepted and did not close the link.
        await client.SendAsync(CMD.ServerTime, new Msg_1004());

        await client.ReceiveAsync<Msg_1004_>(CMD.ServerTime);
    }

    [Fact]
    public async Task The_drop_switch_cuts_the_link_at_its_nth_message_and_a_new_link_logs_in_again()
    {
        await using var server = await TestServer.StartAsync();
        // The login sent by ConnectAsync is the first message and the server time request the
        // second, so the login is still answered and the cut comes at the request.
        server.App.Switches.DropAfterMessages = 2;

        var (client, _) = await server.ConnectAsync("device-1");
        using (client)
        {
            await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
            await client.SendAsync(CMD.ServerTime, new Msg_1004());
            Assert.Null(await client.ReceiveEndAsync()); // cut without an answer or a close handshake
        }

        // The switch is still set to 2, but the new link sends just its login, so it stays below
        // the limit and gets its answer.
        var (again, _) = await server.ConnectAsync("device-1");
        using var __ = again;
        await again.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
    }

    [Fact]
    public async Task Dropping_the_links_cuts_every_open_one()
    {
        await using var server = await TestServer.StartAsync();
        var (a, _) = await server.ConnectAsync("device-a");
        var (b, _) = await server.ConnectAsync("device-b");
        using var _ = a;
        using var __ = b;
        // Both login answers are read before the drop. That proves both links are logged in, and
        // leaves the end of the link as the next thing to read.
        await a.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
        await b.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);

        var answer = await server.Admin.PostAsync("admin/drop", null);

        Assert.Contains("\"dropped\":2", await answer.Content.ReadAsStringAsync());
        Assert.Null(await a.ReceiveEndAsync());
        Assert.Null(await b.ReceiveEndAsync());
    }

    [Fact]
    public async Task The_delay_switch_holds_back_game_answers()
    {
        await using var server = await TestServer.StartAsync();
        var (client, _) = await server.ConnectAsync("device-1");
        using var _ = client;
        await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);

        // The delay is switched on after the login has been answered, so the time measured below
        // belongs to the server time request alone.
        var post = await server.Admin.PostAsync("admin/switches?delayMs=300", null);
        Assert.Contains("\"delayMs\":300", await post.Content.ReadAsStringAsync());
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await client.SendAsync(CMD.ServerTime, new Msg_1004());
        await client.ReceiveAsync<Msg_1004_>(CMD.ServerTime);

        // Accepts 10 ms less than the delay set, to allow for timer and clock rounding.
        Assert.True(clock.ElapsedMilliseconds >= 290, $"answered after {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// Gathers one whole message like GameClient does, but hands back its type and bytes without
    /// decoding or checking them, so the test can look at the frame header.
    /// </summary>
    private static async Task<(WebSocketMessageType, byte[])> ReceiveRawAsync(GameClient client)
    {
        using var message = new MemoryStream();
        var buffer = new byte[8192];
        ValueWebSocketReceiveResult result;
        do
        {
            result = await client.Socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        return (result.MessageType, message.ToArray());
    }
}
