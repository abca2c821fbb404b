/*
 * Accepts a report over HTTP, refuses commands outside a fixed list, and hands the rest to
 * DevStore.AddReport, which does the counting and trimming.
 */
using CheckpointRush.DevServer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace CheckpointRush.DevServer.Reports;

/// <summary>GET /log?cmd=…: stores each play-event report as it came, keyed by cmd and type.</summary>
internal sealed class ReportEndpoint(DevStore store, ILogger log)
{
    /// <summary>
    /// Matching is case-sensitive, and a missing cmd reads as an empty string and gets 400.
    /// DevStore can add one "(other)" row per cmd beyond its limit, so this list also bounds the
    /// table.
    /// </summary>
    private static readonly HashSet<string> KnownCommands = ["addLoading", "addLevels", "addAdRecord", "addPointRecord"];

    public async Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        var cmd = query["cmd"].ToString();
        if (!KnownCommands.Contains(cmd))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsJsonAsync(new { code = 400, message = "unknown cmd" });
            return;
        }

        var type = query["type"].ToString();
        // The type is passed decoded, the query raw with its leading question mark. Storing comes
        // first, so a store failure prevents the "ok" answer.
        store.AddReport(cmd, type, context.Request.QueryString.Value ?? "", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        log.LogDebug("Report {Cmd} type {Type}", cmd, type);
        await context.Response.WriteAsJsonAsync(new { code = 200, message = "ok" });
    }
}
