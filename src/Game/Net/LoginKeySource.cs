using System.Text;

namespace CheckpointRush.Game.Net;

/// <summary>
/// Where the login signing key comes from: the environment variable, else the key file in the
/// writable data folder. It is a deployment secret: never a literal in the code, never logged.
/// </summary>
public static class LoginKeySource
{
    public const string EnvironmentVariable = "CHECKPOINT_RUSH_LOGIN_KEY";
    public const string FileName = "login.key";

    /// <summary>The key, or null when neither source has one.</summary>
    public static string? Read(string writableFolder)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable)?.Trim();
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;

        var file = Path.Combine(writableFolder, FileName);
        try
        {
            var fromFile = File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8).Trim() : "";
            return fromFile.Length > 0 ? fromFile : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
