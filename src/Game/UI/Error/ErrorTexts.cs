using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.UI.Error;

/// <summary>
/// The error panel's texts by id in the display language; when the language table itself is
/// what failed, the English words stand in.
/// </summary>
public static class ErrorTexts
{
    public const int Title = 900;
    public const int BackToMenu = 901;
    public const int Quit = 902;
    public const int File = 903;
    public const int Line = 904;
    public const int Hint = 905;

    private static readonly Dictionary<int, string> English = new()
    {
        [Title] = "Something could not be loaded",
        [BackToMenu] = "Back to menu",
        [Quit] = "Quit",
        [File] = "File",
        [Line] = "Line",
        [Hint] = "The game's data is damaged. Reinstalling the game should mend it.",
    };

    public static string Get(int id) => Get(id, English[id]);

    /// <summary>The text of <paramref name="id"/>, or <paramref name="fallback"/> without a usable language table.</summary>
    public static string Get(int id, string fallback)
    {
        try
        {
            var text = LanguageMgr.GetLanguageText(id);
            if (!text.StartsWith(LanguageMgr.NoID, StringComparison.Ordinal) && text.Length > 0)
                return text;
        }
        catch (Exception e) when (e is TableException or IOException or InvalidOperationException or KeyNotFoundException)
        {
            // The language table is broken or gone.
        }
        return fallback;
    }
}
