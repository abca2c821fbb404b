/*
 * Serves one client from its first message to the end of the link. RunAsync loops:
 * ReceiveMessageAsync fills _buffer, ServerFrame.TryDecode turns it into a CMsg, the frame is
 * recorded in GameLinks, and HandleAsync acts on its command. A string returned by HandleAsync
 * becomes the close reason; null keeps the link going. _account is the shared state: while it is
 * null, the smaller size limit, the login deadline and the LOGIN-first rule apply. Messages are
 * handled strictly one after another, so the fields need no lock.
 */
using System.Net.WebSockets;
using System.Security.Cryptography;
using CheckpointRush.DevServer.Storage;
using Com.Proto;
using Google.Protobuf;
using Microsoft.Extensions.Logging;

namespace CheckpointRush.DevServer.GameLink;

/// <summary>
/// One client on /ws: whole binary messages, one frame each. The link must send LOGIN with the
/// gate token of its account first, within the login deadline and in a small message, before
/// anything is answered; after that messages of up to 1 MiB. A message that stalls half-way, a
/// link that falls silent, a bad frame or a refused login closes it.
/// </summary>
internal sealed class GameSession(long linkId, WebSocket socket, DevStore store, GameLinks links, TestSwitches switches, int serverId, ILogger log)
{
    private const int SmallBufferBytes = 4096;

    private readonly ServerLimits _limits = links.Limits;
    private readonly DateTime _openedUtc = DateTime.UtcNow;
    private byte[] _buffer = new byte[SmallBufferBytes];
    private Account? _account;
    /// <summary>
    /// Advances only while the drop switch is above zero, so messages that arrived with the switch
    /// off are not counted.
    /// </summary>
    private int _received;

    /// <summary>The gate token this link logged in with; null before login.</summary>
    public string? GateToken { get; private set; }

    public bool IsLoggedIn => _account is not null;

    /// <summary>
    /// Read anew for each message, so the larger limit applies from the first message after a
    /// successful LOGIN.
    /// </summary>
    private int MessageLimit => _account is null ? _limits.MaxMessageBytesBeforeLogin : ServerFrame.MaxMessageBytes;

    public async Task RunAsync(CancellationToken cancellation)
    {
        // Linked, so either a deadline or the caller can cancel a receive; the catch filter below
        // tells the two apart by looking at the caller's token alone.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var (type, count) = await ReceiveMessageAsync(deadline, cancellation);
                if (type == WebSocketMessageType.Close)
                {
                    // Answers the client's close frame, which completes the closing handshake
                    // without waiting for anything more.
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", cancellation);
                    log.LogInformation("Game link {Link} closed by the client", linkId);
                    return;
                }
                // Size is checked before type because an oversized message is reported as binary
                // whatever it was. Its unread rest may still be in the socket, so the link cannot
                // go on.
                if (count > MessageLimit)
                {
                    await CloseAsync(WebSocketCloseStatus.MessageTooBig, $"messages are limited to {MessageLimit} bytes{(_account is null ? " before login" : "")}", cancellation);
                    return;
                }
                if (type != WebSocketMessageType.Binary)
                {
                    await CloseAsync(WebSocketCloseStatus.InvalidMessageType, "frames are binary messages", cancellation);
                    return;
                }
                // The count matters: the buffer is usually longer than the message and may still
                // hold bytes of an earlier one.
                if (!ServerFrame.TryDecode(_buffer, count, out var message, out var error))
                {
                    await CloseAsync(WebSocketCloseStatus.InvalidPayloadData, error, cancellation);
                    return;
                }

                // Decoding succeeded, so at least 5 header bytes exist: byte 4 is the flag and the
                // rest counts as payload. Recording comes before the test switches, so dropped and
                // unanswered messages are recorded too.
                links.Record(new ReceivedFrame(linkId, message.Cmd, _buffer[4], count - 5, DateTimeOffset.UtcNow));
                // The drop switch cuts the link on its Nth message, unanswered, as a network failure would.
                int dropAfter = switches.DropAfterMessages;
                // With the switch at 3, messages 1 and 2 are handled as usual and the third raises
                // the count to 3 and aborts the link.
                if (dropAfter > 0 && ++_received >= dropAfter)
                {
                    log.LogInformation("Game link {Link} dropped at message {Count} (test switch)", linkId, _received);
                    socket.Abort();
                    return;
                }

                // A LOGIN is swallowed here as well; _account then stays null and the login
                // deadline keeps running.
                if (switches.SilentGameLinks)
                    continue;

                string? refusal;
                try
                {
                    // The envelope has already parsed; a parse exception from here concerns the
                    // command's own body.
                    refusal = await HandleAsync(message, cancellation);
                }
                catch (InvalidProtocolBufferException e)
                {
                    await CloseAsync(WebSocketCloseStatus.InvalidPayloadData, $"body of command {message.Cmd} does not parse: {e.Message}", cancellation);
                    return;
                }
                if (refusal is not null)
                {
                    await CloseAsync(WebSocketCloseStatus.PolicyViolation, refusal, cancellation);
                    return;
                }
                // A large message does not keep its buffer: a thousand idle links stay small.
                if (_buffer.Length > SmallBufferBytes)
                    _buffer = new byte[SmallBufferBytes];
            }
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // A deadline passed; the cancelled receive has aborted the socket.
            log.LogInformation("Game link {Link} closed: {Reason}", linkId, _deadlineReason);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            log.LogInformation("Game link {Link} ended: {Reason}", linkId, e.Message);
        }
    }

    /// <summary>
    /// NextDeadline sets this before each receive, so when a deadline fires it names the one that
    /// was running.
    /// </summary>
    private string _deadlineReason = "";

    /// <summary>
    /// Reads one whole message into the buffer, growing it up to one byte past the limit; a
    /// count over the limit means the message was too big (the rest of it is not read). Every
    /// read has a deadline: the login deadline before login, the idle deadline between messages
    /// after it, and the half-message deadline once a message has started.
    /// </summary>
    private async Task<(WebSocketMessageType Type, int Count)> ReceiveMessageAsync(CancellationTokenSource deadline, CancellationToken cancellation)
    {
        int count = 0;
        int limit = MessageLimit;
        while (true)
        {
            // Full, but the message has not ended. With a limit of 1,048,576 the buffer doubles
            // from 4096 up to exactly that size, then grows by one byte: a message of exactly the
            // limit still passes, and one byte more shows it is too big. A limit below 4096
            // returns here before any resize, so the buffer never shrinks.
            if (count == _buffer.Length)
            {
                if (count > limit)
                    return (WebSocketMessageType.Binary, count);
                Array.Resize(ref _buffer, Math.Min(_buffer.Length * 2, limit + 1));
            }
            // Set again for every read, so after login the half-message deadline bounds the gap
            // between two pieces, not the time for the whole message.
            deadline.CancelAfter(NextDeadline(count > 0));
            var result = await socket.ReceiveAsync(_buffer.AsMemory(count), deadline.Token);
            count += result.Count;
            // A close frame ends the read even when no message was completed; RunAsync checks the
            // type before it looks at the count.
            if (result.EndOfMessage || result.MessageType == WebSocketMessageType.Close)
                return (result.MessageType, count);
        }
    }

    private TimeSpan NextDeadline(bool midMessage)
    {
        var wait = midMessage ? _limits.HalfMessageDeadline : _limits.IdleDeadline;
        _deadlineReason = midMessage ? $"a message stayed incomplete for {wait.TotalSeconds:0.#} s" : $"silent for {wait.TotalSeconds:0.#} s";
        if (_account is null)
        {
            // Measured from the opening of the link, so sending data does not extend it. With a 10
            // s login deadline and a 60 s idle deadline, a read that starts 7 s after opening
            // waits 3 s.
            var left = _limits.LoginDeadline - (DateTime.UtcNow - _openedUtc);
            if (left < wait)
            {
                wait = left;
                _deadlineReason = $"no login within {_limits.LoginDeadline.TotalSeconds:0.#} s";
            }
        }
        // The time left can be zero or negative. CancelAfter throws on most negative spans and
        // takes -1 ms as "never", so 1 ms stands in and the receive is cancelled almost at once.
        return wait > TimeSpan.Zero ? wait : TimeSpan.FromMilliseconds(1);
    }

    /// <summary>Answers one message; returns why the link must be closed, or null.</summary>
    private async Task<string?> HandleAsync(CMsg message, CancellationToken cancellation)
    {
        switch ((CMD)message.Cmd)
        {
            // Must stay above the guard case, which catches every other command while _account is
            // null. The cases below the guard rely on it and use _account without a check.
            case CMD.Login:
                return await LoginAsync(Msg_2001.Parser.ParseFrom(message.Body), cancellation);
            case var _ when _account is null:
                return $"command {message.Cmd} before login: LOGIN comes first";
            // Needs no answer: its arrival has already ended the current wait, and the next read
            // starts a new idle deadline.
            case CMD.HeartBeat:
                return null;
            case CMD.ServerTime:
                await SendAsync(CMD.ServerTime, new Msg_1004_ { Time = Now() }, cancellation);
                return null;
            case CMD.ModuleData:
                var wanted = Msg_4002.Parser.ParseFrom(message.Body);
                if (wanted.Types_.Count > _limits.MaxModuleTypes)
                    return $"at most {_limits.MaxModuleTypes} module types per request";
                log.LogInformation("Game link {Link}: module data asked for types [{Types}]", linkId, string.Join(",", wanted.Types_));
                var answer = new Msg_4002_();
                foreach (var module in store.GetModules(_account.Id, wanted.Types_))
                    answer.Module.Add(new MModule { Type = module.Type, ModuleData = module.Data });
                await SendAsync(CMD.ModuleData, answer, cancellation);
                return null;
            case CMD.ModuleUpdate:
                var upload = Msg_4001.Parser.ParseFrom(message.Body);
                if (upload.Module.Count > _limits.MaxModuleTypes)
                    return $"at most {_limits.MaxModuleTypes} module types per upload";
                // The empty answer goes out after SaveModules returns, so an upload whose saving
                // throws is not acknowledged.
                store.SaveModules(_account.Id, upload.Module.Select(m => new StoredModule(m.Type, m.ModuleData)));
                await SendAsync(CMD.ModuleUpdate, new Msg_4001_(), cancellation);
                return null;
            case CMD.PlayerLogToken:
                // 16 random bytes give 32 hex characters. The token is stored before it is sent,
                // and the log names the account but not the token.
                var logToken = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                store.SetLogToken(_account.Id, logToken);
                log.LogInformation("Game link {Link}: log token issued to account {AccountId}", linkId, _account.Id);
                await SendAsync(CMD.PlayerLogToken, new Msg_3004_ { LogToken = logToken }, cancellation);
                return null;
            case CMD.AdRemove:
                store.SetAdFree(_account.Id);
                log.LogInformation("Account {AccountId} is now ad-free", _account.Id);
                return null;
            case CMD.FirebaseUpdate:
                var push = Msg_82001.Parser.ParseFrom(message.Body);
                store.SetPushToken(_account.Id, push.Os, push.Language, push.Token);
                return null;
            // An unknown command number also ends up here, since the cast to CMD accepts any int;
            // the link stays open.
            default:
                log.LogDebug("Game link {Link}: command {Cmd} ignored", linkId, message.Cmd);
                return null;
        }
    }

    private async Task<string?> LoginAsync(Msg_2001 login, CancellationToken cancellation)
    {
        // The token must belong to the account id in the same message; LoginEndpoint stores such
        // pairs through AddGateToken.
        if (!store.IsGateToken(login.AccountId, login.GateToken))
            return "login refused: unknown account or gate token";

        // A link may send LOGIN again, but GameLinks must hear of it once: LoggedIn lowers the
        // before-login count and raises the token's use count, and Release undoes a single use.
        if (_account is null)
        {
            GateToken = login.GateToken;
            links.LoggedIn(login.GateToken);
        }
        _account = store.RecordGameLogin(login.AccountId);
        // Channel 2 is used when the client block is missing or leaves its channel unset.
        int channel = login.Client is { HasChannel: true } client ? client.Channel : 2;
        var player = new MPlayer
        {
            Id = _account.Id,
            OpenId = _account.OpenId,
            ServerId = serverId,
            Name = "Racer" + _account.Id,
            CreateTime = _account.CreatedMs,
            State = 0,
            SerialLogin = 1,
            TotalLogin = _account.LoginCount,
            IsInternal = 0,
            Channel = channel,
            ServerTime = Now(),
        };
        var data = new MLoginData { Player = player, OpenServerTime = store.OpenedMs, Advertising = _account.Advertising, Advertisement = 0 };
        log.LogInformation("Game link {Link}: account {AccountId} logged in", linkId, _account.Id);
        await SendAsync(CMD.LoginSuccess, new Msg_2002_ { LoginData = data }, cancellation);
        return null;
    }

    /// <summary>
    /// The delay comes before encoding, so the envelope's server time is taken after the wait.
    /// RunAsync awaits each answer before it reads on, which keeps to WebSocket's rule of one send
    /// at a time.
    /// </summary>
    private async Task SendAsync(CMD cmd, IMessage body, CancellationToken cancellation)
    {
        await switches.DelayAsync(cancellation);
        await socket.SendAsync(ServerFrame.Encode(cmd, body, Now()), WebSocketMessageType.Binary, endOfMessage: true, cancellation);
    }

    /// <summary>
    /// Sends the close frame without waiting for the client's reply; the log keeps the full reason
    /// while the wire gets at most 120 characters. Callers return right afterwards.
    /// </summary>
    private async Task CloseAsync(WebSocketCloseStatus status, string reason, CancellationToken cancellation)
    {
        log.LogInformation("Game link {Link} closed: {Reason}", linkId, reason);
        // Close reasons are limited to 123 bytes on the wire.
        var shortReason = reason.Length > 120 ? reason[..120] : reason;
        await socket.CloseOutputAsync(status, shortReason, cancellation);
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
