using System.Collections;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Web;

namespace CheckpointRush.Game.Net;

/// <summary>The GET routine of the login and the reports: the body as text, or "NetError".</summary>
internal static class HttpGet
{
    public const string NetError = "NetError";

    /// <param name="urlForLog">What a failure writes to the log in place of the address; null keeps the address out of the log.</param>
    public static IEnumerator Routine(string url, Action<string> callback, string? urlForLog)
    {
        var request = WebRequest.Get(url);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Warning(urlForLog is null ? request.Error ?? NetError : $"{urlForLog} {request.Error}");
            callback(NetError);
        }
        else
        {
            callback(request.Text);
        }
    }
}
