using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;

namespace CheckpointRush.DevServer.Login;

/// <summary>
/// Finds the login signing key: the configured value (the environment variable), else the key
/// file in the data folder, else a fresh random key written to that file. The key is never logged.
/// </summary>
internal static class LoginKeyStore
{
    public static string Resolve(DevServerOptions options, ILogger log)
    {
        string key;
        var keyFile = Path.Combine(options.DataDir, DevServerOptions.KeyFileName);
        if (options.LoginKey is { Length: > 0 } configured)
        {
            key = configured;
            log.LogInformation("Login key taken from {Variable}", DevServerOptions.LoginKeyVariable);
        }
        else if (File.Exists(keyFile))
        {
            key = File.ReadAllText(keyFile, Encoding.UTF8).Trim();
            if (key.Length == 0)
                throw new InvalidDataException($"the key file {keyFile} is empty; delete it to have a new key made");
            log.LogInformation("Login key read from {KeyFile}", keyFile);
        }
        else
        {
            key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            WritePrivate(keyFile, key);
            log.LogInformation("New login key generated and written to {KeyFile}", keyFile);
        }

        if (options.GameDataDir is { Length: > 0 } gameDir)
            ShareWithGame(Path.Combine(gameDir, DevServerOptions.KeyFileName), key, log);
        return key;
    }

    /// <summary>Gives the game the same key; a different key already there is left alone but reported.</summary>
    private static void ShareWithGame(string gameKeyFile, string key, ILogger log)
    {
        if (!File.Exists(gameKeyFile))
        {
            WritePrivate(gameKeyFile, key);
            log.LogInformation("Login key written to the game's data folder: {KeyFile}", gameKeyFile);
        }
        else if (File.ReadAllText(gameKeyFile, Encoding.UTF8).Trim() != key)
        {
            log.LogWarning("{KeyFile} holds a different login key; logins from that game will be refused", gameKeyFile);
        }
    }

    private static void WritePrivate(string path, string key)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, fileOptions);
        stream.Write(Encoding.UTF8.GetBytes(key));
    }
}
