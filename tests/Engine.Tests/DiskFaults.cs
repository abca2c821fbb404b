using System.Diagnostics;

namespace CheckpointRush.Engine.Tests;

/// <summary>
/// Real disk faults for tests: a file or folder that refuses changes, and a tiny file system
/// that fills up. As root, permissions do not bind, so a refused change is the immutable flag;
/// otherwise it is the permission bits. Every fault is undone on dispose.
/// </summary>
public sealed class DiskFaults : IDisposable
{
    private readonly List<Action> _undo = new();

    public static bool IsRoot => Environment.UserName == "root" || Run("id", "-u").Trim() == "0";

    /// <summary>The file or folder can be read but not changed, moved or removed.</summary>
    public void Freeze(string path)
    {
        if (IsRoot)
        {
            Must("chattr", "+i", path);
            _undo.Add(() => Run("chattr", "-i", path));
            return;
        }
        var old = File.GetUnixFileMode(path);
        bool folder = Directory.Exists(path);
        File.SetUnixFileMode(path, folder
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead);
        _undo.Add(() => File.SetUnixFileMode(path, old));
    }

    /// <summary>Mounts a file system of <paramref name="kilobytes"/> on <paramref name="folder"/> (root only).</summary>
    public void MountSmall(string folder, int kilobytes)
    {
        if (!IsRoot)
            throw new InvalidOperationException("a small file system needs root to mount; run the tests as root or in a container");
        Directory.CreateDirectory(folder);
        Must("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        _undo.Add(() => Run("umount", "-l", folder));
    }

    /// <summary>Fills the file system of <paramref name="folder"/> to the last byte.</summary>
    public static void Fill(string folder)
    {
        var path = Path.Combine(folder, "filler.bin");
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true)
                f.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        try
        {
            f.Write(block.AsSpan(0, 1)); // fill what a block left over
        }
        catch (IOException)
        {
        }
    }

    private static void Must(string file, params string[] args)
    {
        var p = Start(file, args);
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    private static string Run(string file, params string[] args)
    {
        try
        {
            var p = Start(file, args);
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }

    private static Process Start(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    public void Dispose()
    {
        for (int i = _undo.Count - 1; i >= 0; i--)
            _undo[i]();
        _undo.Clear();
    }
}
