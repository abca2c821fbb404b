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
        Directory.CreateDirectory(root);
        // The root itself may be reached through a link; what counts is where it really is.
        _root = RealPath(Path.GetFullPath(root));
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

        // Links are followed before the check: a link inside the root may point anywhere.
        var full = RealPath(Path.GetFullPath(Path.Combine([_root, .. segments])));
        var inside = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full.StartsWith(inside, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The path with every symbolic link along it replaced by its final target.</summary>
    internal static string RealPath(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath) ?? "";
        var current = root;
        var parts = fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            current = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null)
                continue;
            try
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null)
                    continue;
                // The target may itself sit under links higher up: resolve it again from the top.
                var rest = parts.Length > i + 1 ? Path.Combine(parts[(i + 1)..]) : "";
                return RealPath(Path.GetFullPath(Path.Combine(target.FullName, rest)));
            }
            catch (IOException)
            {
                // A loop of links: it names no file.
                return "";
            }
        }
        return current;
    }

    private static bool IsPlainSegment(string segment) =>
        segment != "."
        && segment != ".."
        && segment.IndexOfAny(['\\', ':', '%', '\0']) < 0
        && !Path.IsPathRooted(segment);
}
