using System.Collections;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.Web;
using CheckpointRush.Game.Frame;
using Com.Proto;

namespace CheckpointRush.Game.Net;

/// <summary>
/// Play-event reports to the log server, one fire-and-forget GET each, with the player's
/// identity taken from the login answer and the report token from the first token answer.
/// Also holds the download server base of the hot update.
/// </summary>
public sealed class GameNetWorkHttp : SingletonMono<GameNetWorkHttp>
{
    public const string NetError = HttpGet.NetError;

    private static readonly string Message2002 = SocketDispatcher.KeyOf((int)CMD.LoginSuccess);
    private static readonly string Message3004 = SocketDispatcher.KeyOf((int)CMD.PlayerLogToken);

    /// <summary>Scene value: report to the test servers instead of the release ones.</summary>
    public bool IsDev = true;

    /// <summary>Scene value: log server base for test builds (see <see cref="ServerAddress"/>); the query follows it directly.</summary>
    public string t_logServerIP = ServerAddress.Log;

    public string r_logServerIP = "";

    /// <summary>Scene value: download server base for test builds (see <see cref="ServerAddress"/>); the platform folder follows it directly.</summary>
    public string t_DownloadUrl = ServerAddress.Download;

    public string r_DownloadUrl = "";

    public int channel = 2;
    public string token = "null";
    public int serverId;
    public string openId = "";
    public long playerId;
    public int operatorId = 1;
    public long regTime;
    public int isInternal;
    public int platform = 2;

    public override bool DontDestory => true;

    public string LogServerIP => IsDev ? t_logServerIP : r_logServerIP;

    public string DownLoadURL => IsDev ? t_DownloadUrl : r_DownloadUrl;

    protected override void OnAwake()
    {
        SocketDispatcher.Instance.AddEventListener(Message2002, OnLogin2002Message);
        SocketDispatcher.Instance.AddEventListener(Message3004, OnLogin3004Message);
        SocketDispatcher.Instance.AddEventListener(SocketDispatcher.OffLineLogin, OnOffLineLogin);
    }

    protected override void BeforOnDestroy()
    {
        SocketDispatcher.Instance.RemoveEventListener(Message2002, OnLogin2002Message);
        SocketDispatcher.Instance.RemoveEventListener(Message3004, OnLogin3004Message);
        SocketDispatcher.Instance.RemoveEventListener(SocketDispatcher.OffLineLogin, OnOffLineLogin);
    }

    public static void SendEventLoadGame(int loadType) =>
        Instance.Report($"?cmd=addLoading&type={UrlText.Number(loadType)}&channel={UrlText.Number(Instance.channel)}");

    public static void SendEventLevelPoint(int levelid, int type, int count)
    {
        var self = Instance;
        self.Report($"?cmd=addLevels&id={UrlText.Number(levelid)}&type={UrlText.Number(type)}&channel={UrlText.Number(self.channel)}" +
                    $"&count={UrlText.Number(count)}&token={UrlText.Escape(self.token)}");
    }

    public static void SendEventAdPoint(int id, int type)
    {
        var self = Instance;
        self.Report($"?cmd=addAdRecord&id={UrlText.Number(id)}&type={UrlText.Number(type)}{self.IdentityQuery()}");
    }

    public static void SendEventPointRecord(int id)
    {
        var self = Instance;
        self.Report($"?cmd=addPointRecord&id={UrlText.Number(id)}{self.IdentityQuery()}");
    }

    /// <summary>Starts a GET of any address; the callback gets the body or "NetError".</summary>
    public void NetGet(string url, Action<string> callback) => StartCoroutine(HttpGet.Routine(url, callback, url));

    internal string IdentityQuery() =>
        $"&serverId={UrlText.Number(serverId)}&openId={UrlText.Escape(openId)}&playerId={UrlText.Number(playerId)}" +
        $"&operatorId={UrlText.Number(operatorId)}&regTime={UrlText.Number(regTime)}&isInternal={UrlText.Number(isInternal)}" +
        $"&channel={UrlText.Number(channel)}&token={UrlText.Escape(token)}";

    private readonly ReportBackoff _backoff = new();

    /// <summary>Whether reports are being dropped because the log server was not reached.</summary>
    public bool IsLogServerUnreachable => _backoff.IsOutage;

    internal ReportBackoff Backoff => _backoff;

    private void Report(string query)
    {
        if (_backoff.MaySend(Time.RealtimeSinceStartup))
            StartCoroutine(ReportRoutine(LogServerIP + query));
    }

    /// <summary>
    /// One report. An answer, even an HTTP error, is logged as any GET's; a server that is not
    /// there is logged once per outage, and the reports after it wait for the next try.
    /// </summary>
    private IEnumerator ReportRoutine(string url)
    {
        var request = WebRequest.Get(url);
        yield return request;
        if (request.Succeeded)
        {
            _backoff.Answered();
            Log.Info(request.Text);
        }
        else if (request.ResponseCode == 0)
        {
            if (_backoff.Unreachable(Time.RealtimeSinceStartup))
                Log.Warning($"Log server unreachable ({request.Error}); play reports are dropped, one try every {ReportBackoff.RetryEvery:0} s until it answers");
        }
        else
        {
            _backoff.Answered();
            Log.Warning($"{url} {request.Error}");
            Log.Info(NetError);
        }
    }

    private void OnLogin2002Message(byte[]? body)
    {
        if (!ProtobufHelper.TryFromBytes<Msg_2002_>(body, out var login) || login.LoginData?.Player is not { } player)
        {
            Log.Warning("login answer without a player record");
            return;
        }
        channel = player.Channel;
        serverId = player.ServerId;
        openId = player.OpenId;
        playerId = player.Id;
        regTime = player.CreateTime;
        isInternal = player.IsInternal;
        Log.Info("玩家登入成功");
    }

    private void OnLogin3004Message(byte[]? body)
    {
        if (!ProtobufHelper.TryFromBytes<Msg_3004_>(body, out var answer))
        {
            Log.Warning("log token answer does not parse");
            return;
        }
        token = answer.LogToken;
        Log.Info("日记服Token：" + token);
        SocketDispatcher.Instance.RemoveEventListener(Message3004, OnLogin3004Message);
    }

    private void OnOffLineLogin(byte[]? body)
    {
    }
}
