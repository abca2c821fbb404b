/*
 * Indexes a zip's entries by asset key so that AssetStore can serve them ahead of packaged files.
 * Open builds the index, AssetStore.Mount attaches the store, and Locate then uses Contains and
 * Read. Dispose unmounts before it closes the zip.
 */
using System.IO.Compression;

namespace CheckpointRush.Engine.Assets;

/// <summary>A zip archive whose entries stand over the packaged files while it is mounted.</summary>
public sealed class ArchiveMount : IDisposable
{
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private AssetStore? _store;

    private ArchiveMount(string path, ZipArchive zip)
    {
        Path = path;
        _zip = zip;
        foreach (var e in zip.Entries)
        {
            if (e.FullName.EndsWith('/'))
                continue; // folder entry
            // Brings names to the store's key form: "\Prefabs\a.prefab" becomes
            // "Prefabs/a.prefab".
            var key = e.FullName.Replace('\\', '/').TrimStart('/');
            // Names such as "../a.txt" are skipped; among duplicate keys the last entry wins.
            if (AssetStore.IsSafeKey(key))
                _entries[key] = e;
        }
    }

    public string Path { get; }

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    public bool IsMounted => _store is not null;

    /// <summary>Opens a zip file; throws <see cref="AssetLoadException"/> when it is missing or not a zip.</summary>
    public static ArchiveMount Open(string path)
    {
        try
        {
            var stream = File.OpenRead(path);
            try
            {
                return new ArchiveMount(path, new ZipArchive(stream, ZipArchiveMode.Read));
            }
            catch
            {
                // On failure no ArchiveMount exists to close the file, so it is closed here.
                stream.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new AssetLoadException($"Archive '{path}' could not be opened: {e.Message}", e);
        }
    }

    internal bool Contains(string key) => _entries.ContainsKey(key);

    internal byte[] Read(string key)
    {
        // Entries share the archive's one stream and LoadAsync reads on workers, so reads must
        // take turns.
        lock (_gate)
        {
            using var s = _entries[key].Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        }
    }

    internal void AttachTo(AssetStore store) => _store = store;

    /// <summary>Unmounts (if mounted) and closes the archive.</summary>
    public void Dispose()
    {
        // Unmounting also clears the store's cache; a repeated Dispose finds no store and skips
        // this.
        _store?.Unmount(this);
        _store = null;
        lock (_gate)
            _zip.Dispose();
    }
}
