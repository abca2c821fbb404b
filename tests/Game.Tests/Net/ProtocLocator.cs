/*
 * Locates what the protoc tests need on the machine: the compiler itself and the folder with the
 * schema files. The compiler comes from PROTOC if that names an existing file, otherwise from the
 * newest usable grpc.tools package in the NuGet cache, and null means not found. The schema
 * folder, by contrast, is required, so failing to find it throws.
 */
using System.Runtime.InteropServices;

namespace CheckpointRush.Game.Tests.Net;

/// <summary>Finds the protoc that the Grpc.Tools package ships, or one named by PROTOC.</summary>
internal static class ProtocLocator
{
    /// <summary>
    /// The search runs once per process and a null result is kept too, so setting PROTOC after the
    /// first Find has no effect.
    /// </summary>
    private static readonly Lazy<string?> Found = new(Search);

    public static string? Find() => Found.Value;

    private static string? Search()
    {
        var fromEnv = Environment.GetEnvironmentVariable("PROTOC");
        if (!string.IsNullOrEmpty(fromEnv) && File.Exists(fromEnv))
            return fromEnv;

        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        if (string.IsNullOrEmpty(packages))
            packages = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        var toolRoot = Path.Combine(packages, "grpc.tools");
        if (!Directory.Exists(toolRoot))
            return null;

        var os = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macosx" : "linux";
        var arch = RuntimeInformation.OSArchitecture switch
        {
            Architecture.Arm64 => "arm64",
            Architecture.X86 => "x86",
            _ => "x64",
        };
        var exe = OperatingSystem.IsWindows() ? "protoc.exe" : "protoc";
        // Sorting by parsed version puts 2.10.0 ahead of 2.9.0, which a text sort would not. Names
        // that do not parse, such as prereleases, go last, and a package without this platform's
        // tool is passed over.
        return Directory.EnumerateDirectories(toolRoot)
            .OrderByDescending(dir => Version.TryParse(Path.GetFileName(dir), out var v) ? v : new Version())
            .Select(dir => Path.Combine(dir, "tools", $"{os}_{arch}", exe))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>The folder holding the game's .proto files, found by walking up to the solution.</summary>
    public static string ProtoFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "Net", "Proto");
            // The file is checked as well as the folder, so an unrelated directory of the same
            // shape higher up is not taken.
            if (File.Exists(Path.Combine(candidate, "Common.proto")))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/Game/Net/Proto not found above " + AppContext.BaseDirectory);
    }
}
