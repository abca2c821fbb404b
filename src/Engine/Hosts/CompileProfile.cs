using System.Runtime;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// The runtime's profile-guided background compilation: each run records which methods it
/// compiled, and the next run compiles them on a spare core ahead of their first call. Without it
/// the first checkpoint, the first crash and the game over each compile their code on the frame
/// that needs it (several milliseconds of a frame, once per process).
/// </summary>
public static class CompileProfile
{
    public const string FileName = "jit.profile";

    /// <summary>
    /// Replays the profile in <paramref name="folder"/> if there is one and records this run's
    /// over it at exit. True when a profile from an earlier run was there. A folder that cannot
    /// be written only means no profile is kept; the runtime never fails the run for it.
    /// </summary>
    public static bool Start(string folder)
    {
        var profile = new FileInfo(Path.Combine(folder, FileName));
        bool found = profile.Exists && profile.Length > 0;
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return found;
    }
}
