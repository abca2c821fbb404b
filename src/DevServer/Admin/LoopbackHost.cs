using Microsoft.AspNetCore.Http;

namespace CheckpointRush.DevServer.Admin;

/// <summary>
/// The Host a request names must be this machine: a page on another name that resolves to
/// 127.0.0.1 (DNS rebinding) is refused before it reaches any endpoint.
/// </summary>
internal static class LoopbackHost
{
    public static bool IsLoopback(HostString host)
    {
        if (!host.HasValue)
            return false;
        var name = host.Host.Trim('[', ']');
        return name.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (System.Net.IPAddress.TryParse(name, out var ip) && System.Net.IPAddress.IsLoopback(ip));
    }

    /// <summary>Middleware: answers 421 to a request for any other host.</summary>
    public static async Task FilterAsync(HttpContext context, Func<Task> next)
    {
        if (IsLoopback(context.Request.Host))
        {
            await next();
            return;
        }
        context.Response.StatusCode = StatusCodes.Status421MisdirectedRequest;
        await context.Response.WriteAsync("this server answers requests for 127.0.0.1 or localhost only");
    }
}
