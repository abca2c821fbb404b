using System.Globalization;
using CheckpointRush.DevServer.GameLink;
using Microsoft.AspNetCore.Http;

namespace CheckpointRush.DevServer.Admin;

/// <summary>
/// Test switches over HTTP:
/// GET /admin/switches; POST /admin/switches?refuseLogins=true&amp;dropAfter=3&amp;delayMs=200;
/// POST /admin/drop cuts every open game link. Only for a loopback caller that names a loopback
/// host, sends no browser Origin and carries the <see cref="Header"/> header: a web page can
/// send none of that, so it cannot change the switches behind the developer's back.
/// </summary>
internal sealed class AdminEndpoint(TestSwitches switches, GameLinks links)
{
    /// <summary>The header every admin request carries (any value).</summary>
    public const string Header = "X-DevServer-Admin";

    public async Task SwitchesAsync(HttpContext context)
    {
        if (!await IsAllowedAsync(context))
            return;
        if (HttpMethods.IsPost(context.Request.Method))
        {
            var query = context.Request.Query;
            // Check every value before changing any, so a bad request changes nothing.
            if (!TryRead(query["refuseLogins"], bool.TryParse, out bool? refuse)
                || !TryRead(query["dropAfter"], (string? t, out int v) => ParseCount(t, ServerLimits.MaxDropAfter, out v), out int? dropAfter)
                || !TryRead(query["delayMs"], (string? t, out int v) => ParseCount(t, ServerLimits.MaxDelayMs, out v), out int? delayMs))
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync(
                    $"refuseLogins is true or false; dropAfter is a whole number from 0 to {ServerLimits.MaxDropAfter}; delayMs from 0 to {ServerLimits.MaxDelayMs}");
                return;
            }
            if (refuse is { } r)
                switches.RefuseLogins = r;
            if (dropAfter is { } d)
                switches.DropAfterMessages = d;
            if (delayMs is { } m)
                switches.AnswerDelayMs = m;
        }
        await context.Response.WriteAsJsonAsync(new
        {
            refuseLogins = switches.RefuseLogins,
            dropAfter = switches.DropAfterMessages,
            delayMs = switches.AnswerDelayMs,
        });
    }

    public async Task DropAsync(HttpContext context)
    {
        if (!await IsAllowedAsync(context))
            return;
        await context.Response.WriteAsJsonAsync(new { dropped = links.DropAll() });
    }

    private static async Task<bool> IsAllowedAsync(HttpContext context)
    {
        string? refusal = null;
        if (context.Connection.RemoteIpAddress is not { } address || !System.Net.IPAddress.IsLoopback(address))
            refusal = "admin is for loopback callers only";
        else if (!LoopbackHost.IsLoopback(context.Request.Host))
            refusal = "admin answers only requests for a loopback host";
        else if (context.Request.Headers.Origin.Count > 0 || context.Request.Headers["Sec-Fetch-Site"].Count > 0)
            refusal = "admin does not answer browser pages";
        else if (context.Request.Headers[Header].Count == 0)
            refusal = $"admin requests carry the {Header} header";
        if (refusal is null)
            return true;
        context.Response.StatusCode = StatusCodes.Status403Forbidden;
        await context.Response.WriteAsync(refusal);
        return false;
    }

    private delegate bool Parser<T>(string? text, out T value);

    private static bool ParseCount(string? text, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value <= max;

    private static bool TryRead<T>(Microsoft.Extensions.Primitives.StringValues raw, Parser<T> parse, out T? value) where T : struct
    {
        value = null;
        if (raw.Count == 0)
            return true;
        if (!parse(raw.ToString(), out var parsed))
            return false;
        value = parsed;
        return true;
    }
}
