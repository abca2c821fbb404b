namespace CheckpointRush.Game.Assets.Download;

/// <summary>Which server entries an update in place (same major and minor version) downloads.</summary>
public static class VersionCompare
{
    /// <summary>
    /// Base entries the local list lacks, in server order; then, in the order names first appear
    /// locally, every name whose server MD5 text differs, as the first server entry of that name
    /// ignoring case. Names are otherwise compared exactly; a later duplicate replaces an earlier one.
    /// </summary>
    public static List<DownloadDataEntity> InPlace(IReadOnlyList<DownloadDataEntity> local, IReadOnlyList<DownloadDataEntity> server)
    {
        var serverMd5 = new Dictionary<string, string>(server.Count, StringComparer.Ordinal);
        var firstIgnoringCase = new Dictionary<string, DownloadDataEntity>(server.Count, StringComparer.OrdinalIgnoreCase);
        foreach (var entry in server)
        {
            serverMd5[entry.FullName] = entry.MD5;
            firstIgnoringCase.TryAdd(entry.FullName, entry);
        }
        var localMd5 = new Dictionary<string, string>(local.Count, StringComparer.Ordinal);
        var localOrder = new List<string>(local.Count);
        foreach (var entry in local)
        {
            if (!localMd5.ContainsKey(entry.FullName))
                localOrder.Add(entry.FullName);
            localMd5[entry.FullName] = entry.MD5;
        }

        var download = new List<DownloadDataEntity>();
        foreach (var entry in server)
        {
            if (entry.IsFristData && !localMd5.ContainsKey(entry.FullName))
                download.Add(entry);
        }
        foreach (var name in localOrder)
        {
            if (serverMd5.TryGetValue(name, out var md5) && md5 != localMd5[name] && firstIgnoringCase.TryGetValue(name, out var match))
                download.Add(match);
        }
        return download;
    }
}
