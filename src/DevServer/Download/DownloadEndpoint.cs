using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;

namespace CheckpointRush.DevServer.Download;

/// <summary>
/// GET /download/&lt;platform&gt;/&lt;path&gt;: files of the hot update, from a root folder. Every
/// path segment is checked and the resolved file must lie inside the root, so no request
/// reaches a file outside it.
/// </summary>
internal sealed class DownloadEndpoint
{
    public const string Prefix = "/download/";

    private static readonly FileExtensionContentTypeProvider ContentTypes = new();
    private readonly string _root;

    public DownloadEndpoint(string root)
    {
        _root = Path.GetFullPath(root);
        Directory.CreateDirectory(_root);
    }

    public async Task HandleAsync(HttpContext context)
    {
        var file = Resolve(context.Request.Path.Value ?? "");
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("bad download path");
            return;
        }
        if (!File.Exists(file))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!ContentTypes.TryGetContentType(file, out var contentType))
            contentType = "application/octet-stream";
        await Results.File(file, contentType).ExecuteAsync(context);
    }

    /// <summary>The file a request path names, or null when the path is not a plain relative path inside the root.</summary>
    internal string? Resolve(string requestPath)
    {
        if (!requestPath.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        // The game joins its base and entry names with "//"; empty segments carry no meaning.
        var segments = requestPath[Prefix.Length..].Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length < 2 || !segments.All(IsPlainSegment))
            return null;

        var full = Path.GetFullPath(Path.Combine([_root, .. segments]));
        var inside = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full.StartsWith(inside, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal) ? full : null;
    }

    private static bool IsPlainSegment(string segment) =>
        segment != "."
        && segment != ".."
        && segment.IndexOfAny(['\\', ':', '%', '\0']) < 0
        && !Path.IsPathRooted(segment);
}
