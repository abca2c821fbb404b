using System.Net.WebSockets;
using System.Runtime.InteropServices;
using System.Threading.Channels;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using Com.Proto;
using Google.Protobuf;

namespace CheckpointRush.Game.Net;

/// <summary>
/// The link to the game server: HTTP login for an address and a gate token, then a WebSocket
/// that sends LOGIN, heartbeats every 30 s, reconnects 1 s after any break and hands every
/// received message to <see cref="SocketDispatcher"/> as "Message" + code, one per frame.
/// </summary>
public sealed class GameWebSocketBehav : SingletonMono<GameWebSocketBehav>
{
    internal const float SendInterval = 0.5f;
    internal const float HeartbeatInterval = 30f;
    internal const float ReconnectDelay = 1f;
    private const int FirstReceiveBytes = 4096;
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);
    private static GameWebSocketBehav? s_Live;

    private float m_SendCheckCD;
    private readonly Queue<(int cmdid, IMessage message)> m_WebSocketMessageQueque = new();
    private ClientWebSocket? m_ClientWebSocket;
    private CancellationToken m_CancellationToken;

    /// <summary>Scene value: log in at the test server instead of the release one.</summary>
    public bool m_IsDev = true;

    /// <summary>Scene value: login server base for test builds (see <see cref="ServerAddress"/>).</summary>
    public string t_ServerIP = ServerAddress.Login;

    /// <summary>Scene value: login server base for release builds.</summary>
    public string r_ServerIP = "";

    // The signing key: read at start from the environment or the key file, never a template value, never logged.
    private string m_Key = "";
    private string m_ServerUrl = "";
    private string m_GateToken = "";
    private long m_AccountId;
    private int m_ServerId;
    public string m_OperatorId = "1";
    public string m_Version = Application.Version;
    public string m_Terminal = DeviceModel();
    public string m_TerminalType = "2";
    public string m_LoginIp = "";
    public int m_Channel = 2;
    private float m_Timer;
    private readonly Msg_1002 m_HeartPackage = new();
    private readonly Queue<CMsg> m_CMsgQueque = new();
    private volatile bool m_Reconnect;
    private float m_ReconnectTimer;

    // Frames for the current link; one pump sends them in order, LOGIN always first.
    private Channel<byte[]>? m_Outgoing;
    private bool m_Destroyed;

    public override bool DontDestory => true;

    public string ServerIP => m_IsDev ? t_ServerIP : r_ServerIP;

    internal bool HasLoginKey => m_Key.Length > 0;

    internal bool ReconnectPending => m_Reconnect;

    internal bool HasClient => m_ClientWebSocket is not null;

    internal int ReceivedWaiting
    {
        get
        {
            lock (m_CMsgQueque)
                return m_CMsgQueque.Count;
        }
    }

    protected override void OnAwake()
    {
        if (s_Live is null || s_Live.IsDestroyed)
        {
            s_Live = this;
            StaticResets.Register(static () => s_Live = null);
        }
        m_Key = LoginKeySource.Read(Application.PersistentDataPath) ?? "";
        SDKEventDispatcher.Instance.AddEventListener("UpdateFirebaseToken", UpdateFirebaseToken);
    }

    protected override void BeforOnDestroy()
    {
        m_Destroyed = true;
        SDKEventDispatcher.Instance.RemoveEventListener("UpdateFirebaseToken", UpdateFirebaseToken);
        m_Outgoing?.Writer.TryComplete();
        m_ClientWebSocket?.Abort();
        m_ClientWebSocket?.Dispose();
        if (s_Live == this)
            s_Live = null;
    }

    /// <summary>Starts the HTTP login. An empty open id (a platform without a device id) is replaced by the install's own id.</summary>
    public void LoginSever(string? openid)
    {
        if (string.IsNullOrEmpty(openid))
            openid = InstallIdentity.OpenId();
        if (!HasLoginKey)
        {
            Log.Warning($"No login key: set {LoginKeySource.EnvironmentVariable} or put {LoginKeySource.FileName} in the data folder. Playing offline.");
            OffLineLogin();
            return;
        }
        var token = LoginToken.Build(openid, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), m_Key);
        // The address carries the signed token: it stays out of the log.
        StartCoroutine(HttpGet.Routine(LoginUrl(openid, token), OnLoginAnswer, urlForLog: null));
    }

    internal string LoginUrl(string openid, string token) =>
        $"{ServerIP}?cmd=loginAccount&openId={UrlText.Escape(openid)}&operatorId={UrlText.Escape(m_OperatorId)}" +
        $"&version={UrlText.Escape(m_Version)}&terminal={UrlText.Escape(m_Terminal)}&terminalType={UrlText.Escape(m_TerminalType)}" +
        $"&channel={UrlText.Number(m_Channel)}&token={UrlText.Escape(token)}";

    private void OnLoginAnswer(string text)
    {
        if (m_Destroyed)
            return;
        if (text != HttpGet.NetError && LoginData.TryParse(text, out var answer))
        {
            Log.Info($"code: {answer.code}  message: {answer.message}");
            if (answer.code == 200 && answer.data is { } data)
            {
                Log.Info($"maintainValue: {data.maintainValue}  accountId: {data.accountId}  serverId: {data.serverId}  loginPath: {data.loginPath}");
                m_ServerId = data.serverId;
                m_ServerUrl = data.loginPath;
                m_GateToken = data.gateToken;
                m_AccountId = data.accountId;
                StartConnection();
                return;
            }
        }
        OffLineLogin();
    }

    public void OffLineLogin() => SocketDispatcher.Instance.Dispatch(SocketDispatcher.OffLineLogin, null);

    public bool IsConnected() => m_ClientWebSocket is { State: WebSocketState.Open };

    /// <summary>Sends at once when the link is open; otherwise the message is dropped.</summary>
    public static void SendNetWorkMessage(int cmd, IMessage message)
    {
        var self = s_Live;
        if (self is null || self.IsDestroyed || !self.IsConnected())
            return;
        Log.Info("发送协议: " + cmd);
        self.m_Outgoing?.Writer.TryWrite(FrameCodec.EncodeMessage(cmd, message));
    }

    /// <summary>Queues a message that must survive a down link; the frame loop sends it once the link is open.</summary>
    public static void SendMessageToQueue(int cmd, IMessage message)
    {
        var self = s_Live is { IsDestroyed: false } live ? live : Instance;
        lock (self.m_WebSocketMessageQueque)
            self.m_WebSocketMessageQueque.Enqueue((cmd, message));
    }

    public static void GetServerTime()
    {
        Log.Info("GetServerTime");
        if (s_Live is { IsDestroyed: false } self && self.IsConnected())
            SendNetWorkMessage((int)CMD.ServerTime, new Msg_1004());
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        SendFromQueue(dt);
        DispatchOneReceived();

        if (m_Reconnect)
        {
            m_ReconnectTimer += dt;
            if (m_ReconnectTimer > ReconnectDelay)
            {
                m_ReconnectTimer = 0;
                StartConnection();
            }
        }
        else
        {
            m_Timer += dt;
            if (m_Timer > HeartbeatInterval)
            {
                m_Timer = 0;
                SendNetWorkMessage((int)CMD.HeartBeat, m_HeartPackage);
            }
        }
    }

    private void SendFromQueue(float dt)
    {
        lock (m_WebSocketMessageQueque)
        {
            if (m_WebSocketMessageQueque.Count == 0)
                return;
            m_SendCheckCD -= dt;
            if (m_SendCheckCD >= 0)
                return;
            m_SendCheckCD = SendInterval;
            if (!IsConnected())
                return;
            var (cmd, message) = m_WebSocketMessageQueque.Dequeue();
            SendNetWorkMessage(cmd, message);
        }
    }

    private void DispatchOneReceived()
    {
        CMsg? received;
        lock (m_CMsgQueque)
        {
            if (!m_CMsgQueque.TryDequeue(out received))
                return;
        }
        if (received.Cmd != (int)CMD.Tip)
            Log.Info("接收协议ID: " + received.Cmd);
        SocketDispatcher.Instance.Dispatch(SocketDispatcher.KeyOf(received.Cmd), received.Body.ToByteArray());
    }

    private void StartConnection()
    {
        m_Reconnect = false;
        m_Outgoing?.Writer.TryComplete();
        m_ClientWebSocket?.Dispose();
        var socket = new ClientWebSocket();
        var outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        m_ClientWebSocket = socket;
        m_Outgoing = outgoing;
        m_CancellationToken = CancellationToken.None;
        Log.Info("WebSocketRequest1 ");
        var login = BuildLogin();
        var url = m_ServerUrl;
        _ = Task.Run(() => RunConnectionAsync(socket, url, login, outgoing));
    }

    private Msg_2001 BuildLogin() => new()
    {
        AccountId = m_AccountId,
        ServerId = m_ServerId,
        Client = new MClient
        {
            ReLogin = 0,
            Channel = m_Channel,
            CurrChannel = m_Channel,
            Version = m_Version,
            Terminal = m_Terminal,
            TerminalType = m_TerminalType,
        },
        OperatorId = m_OperatorId,
        LoginIp = m_LoginIp,
        GateToken = m_GateToken,
    };

    /// <summary>One connection from connect to break; runs off the main thread and touches only the receive queue and the break flag.</summary>
    private async Task RunConnectionAsync(ClientWebSocket socket, string url, Msg_2001 login, Channel<byte[]> outgoing)
    {
        string reason = "closed by the server";
        try
        {
            using (var timeout = new CancellationTokenSource(ConnectTimeout))
                await socket.ConnectAsync(new Uri(url), timeout.Token).ConfigureAwait(false);
            Log.Info("WebSockett Connect success");

            var frame = FrameCodec.EncodeMessage(CMD.Login, login);
            Log.Info("发送长度: " + frame.Length);
            await socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, m_CancellationToken).ConfigureAwait(false);
            _ = PumpOutgoingAsync(socket, outgoing.Reader);
            Log.Info("connecting  true");

            var buffer = new byte[FirstReceiveBytes];
            while (true)
            {
                (var type, int count, buffer) = await ReceiveWholeAsync(socket, buffer).ConfigureAwait(false);
                if (type == WebSocketMessageType.Close)
                    break;
                if (count > FrameCodec.MaxMessageBytes)
                {
                    reason = $"message over {FrameCodec.MaxMessageBytes} bytes";
                    break;
                }
                if (type != WebSocketMessageType.Binary)
                {
                    reason = "text message";
                    break;
                }
                if (!FrameCodec.TryDecode(buffer, count, out var message, out var error))
                {
                    reason = "bad frame: " + error;
                    break;
                }
                lock (m_CMsgQueque)
                    m_CMsgQueque.Enqueue(message);
            }
        }
        catch (Exception e)
        {
            // Whatever ends this routine is a broken link: the frame loop must get to reconnect.
            reason = e.Message;
        }
        finally
        {
            outgoing.Writer.TryComplete();
            socket.Dispose();
        }

        if (m_Destroyed)
            return;
        Log.Info("连接关闭");
        Log.Info("link ended: " + reason);
        m_Reconnect = true;
    }

    /// <summary>
    /// Reads one whole message, growing the buffer as needed up to one byte past the size limit
    /// (a count over the limit means "too big"); returns the buffer it ended with.
    /// </summary>
    private static async Task<(WebSocketMessageType Type, int Count, byte[] Buffer)> ReceiveWholeAsync(ClientWebSocket socket, byte[] buffer)
    {
        int count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (buffer.Length > FrameCodec.MaxMessageBytes)
                    return (WebSocketMessageType.Binary, count, buffer);
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, FrameCodec.MaxMessageBytes + 1));
            }
            var result = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None).ConfigureAwait(false);
            count += result.Count;
            if (result.MessageType == WebSocketMessageType.Close || result.EndOfMessage)
                return (result.MessageType, count, buffer);
        }
    }

    private async Task PumpOutgoingAsync(ClientWebSocket socket, ChannelReader<byte[]> frames)
    {
        try
        {
            await foreach (var frame in frames.ReadAllAsync().ConfigureAwait(false))
                await socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, m_CancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The receive side sees the same break and schedules the reconnection.
        }
    }

    private void UpdateFirebaseToken(object? payload)
    {
        var token = payload as string ?? "";
        Log.Info("firebaseToken:  " + token);
        var message = new Msg_82001 { Os = 0, Language = ServerLanguage(LanguageMgr.CurrentLanguage), Token = token };
        SendNetWorkMessage((int)CMD.FirebaseUpdate, message);
    }

    /// <summary>The server's language codes: English 0, simplified Chinese 1, traditional Chinese 2.</summary>
    internal static int ServerLanguage(LanguageMgr.LanguageEnum language) => language switch
    {
        LanguageMgr.LanguageEnum.Chinese => 1,
        LanguageMgr.LanguageEnum.English => 0,
        LanguageMgr.LanguageEnum.OldChinese => 2,
        _ => 0,
    };

    private static string DeviceModel()
    {
        var os = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";
        return $"{os} {RuntimeInformation.OSArchitecture}";
    }
}
