using System.Globalization;
using CheckpointRush.DevServer.GameLink;
using Microsoft.AspNetCore.Http;

namespace CheckpointRush.DevServer.Admin;

/// <summary>
/// Test switches over HTTP, for loopback callers only:
/// GET /admin/switches; POST /admin/switches?refuseLogins=true&amp;dropAfter=3&amp;delayMs=200;
/// POST /admin/drop cuts every open game link.
/// </summary>
internal sealed class AdminEndpoint(TestSwitches switches, GameLinks links)
{
    public async Task SwitchesAsync(HttpContext context)
    {
        if (!await IsLoopbackAsync(context))
            return;
        if (HttpMethods.IsPost(context.Request.Method))
        {
            var query = context.Request.Query;
            // Check every value before changing any, so a bad request changes nothing.
            if (!TryRead(query["refuseLogins"], bool.TryParse, out bool? refuse)
                || !TryRead(query["dropAfter"], ParseCount, out int? dropAfter)
                || !TryRead(query["delayMs"], ParseCount, out int? delayMs))
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("refuseLogins is true or false; dropAfter and delayMs are whole numbers from 0");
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
        if (!await IsLoopbackAsync(context))
            return;
        await context.Response.WriteAsJsonAsync(new { dropped = links.DropAll() });
    }

    private static async Task<bool> IsLoopbackAsync(HttpContext context)
    {
        if (context.Connection.RemoteIpAddress is { } address && System.Net.IPAddress.IsLoopback(address))
            return true;
        context.Response.StatusCode = StatusCodes.Status403Forbidden;
        await context.Response.WriteAsync("admin is for loopback callers only");
        return false;
    }

    private delegate bool Parser<T>(string? text, out T value);

    private static bool ParseCount(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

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
