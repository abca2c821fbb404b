/*
 * Drives one WebSocket link to the server for a test. ConnectAsync opens the link but sends
 * nothing on it, so a login has to be sent separately. The sending methods build a frame and end
 * in SendRawAsync, which also takes bytes that are no valid frame. The receiving methods share
 * ReceiveMessageAsync, which gathers one whole message, and then check whether it is the frame or
 * the close the test expected.
 */
using System.Net.WebSockets;
using CheckpointRush.Game.Net;
using Com.Proto;
using Google.Protobuf;

namespace CheckpointRush.DevServer.Tests;

/// <summary>A bare game link for tests, framing with the game's own codec.</summary>
public sealed class GameClient : IDisposable
{
    /// <summary>
    /// Each connect, send and whole-message receive starts its own 10 second budget. When it runs
    /// out the call throws a cancellation, so a silent server fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private GameClient(ClientWebSocket socket) => Socket = socket;

    public ClientWebSocket Socket { get; }

    public static async Task<GameClient> ConnectAsync(string url)
    {
        var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(Patience);
        await socket.ConnectAsync(new Uri(url), timeout.Token);
        return new GameClient(socket);
    }

    public Task SendLoginAsync(long accountId, int serverId, string gateToken) =>
        SendAsync(CMD.Login, new Msg_2001
        {
            AccountId = accountId,
            ServerId = serverId,
            GateToken = gateToken,
            OperatorId = "1",
            LoginIp = "",
            Client = new MClient { ReLogin = 0, Channel = 2, CurrChannel = 2, Version = "1.0", Terminal = "test", TerminalType = "2" },
        });

    public Task SendAsync(CMD cmd, IMessage body) => SendRawAsync(FrameCodec.EncodeMessage(cmd, body));

    public Task SendAsync(int cmd, IMessage body) => SendRawAsync(FrameCodec.EncodeMessage(cmd, body));

    public async Task SendRawAsync(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        using var timeout = new CancellationTokenSource(Patience);
        await Socket.SendAsync(frame, type, endOfMessage: true, timeout.Token);
    }

    /// <summary>The next frame from the server; fails the test on a close or a bad frame.</summary>
    public async Task<CMsg> ReceiveAsync()
    {
        var (type, bytes) = await ReceiveMessageAsync();
        Assert.True(type == WebSocketMessageType.Binary, $"expected a frame, got {type} {Socket.CloseStatus} {Socket.CloseStatusDescription}");
        Assert.True(FrameCodec.TryDecode(bytes, out var message, out var error), $"server sent a bad frame: {error}");
        return message;
    }

    public async Task<T> ReceiveAsync<T>(CMD expected) where T : IMessage<T>, new()
    {
        var message = await ReceiveAsync();
        Assert.Equal((int)expected, message.Cmd);
        return ProtobufHelper.FromBytes<T>(message.Body.ToByteArray());
    }

    /// <summary>Waits for the server to end the link; returns the close status, or null when it was cut without a close.</summary>
    public async Task<WebSocketCloseStatus?> ReceiveEndAsync()
    {
        // A frame that arrives before the end fails the assertion. A timeout is a cancellation,
        // not a WebSocketException, so it is not mistaken for a cut link and still fails the test.
        try
        {
            var (type, _) = await ReceiveMessageAsync();
            Assert.Equal(WebSocketMessageType.Close, type);
            return Socket.CloseStatus;
        }
        catch (WebSocketException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads pieces of up to 8192 bytes until EndOfMessage, so a 20,000 byte message needs at least
    /// three reads. A close message carries no data here and comes back as its type with an empty
    /// array.
    /// </summary>
    private async Task<(WebSocketMessageType Type, byte[] Bytes)> ReceiveMessageAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        using var message = new MemoryStream();
        var buffer = new byte[8192];
        ValueWebSocketReceiveResult result;
        do
        {
            result = await Socket.ReceiveAsync(buffer.AsMemory(), timeout.Token);
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        return (result.MessageType, message.ToArray());
    }

    public void Dispose() => Socket.Dispose();
}
