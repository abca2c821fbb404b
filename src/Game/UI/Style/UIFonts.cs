using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.UI.Style;

/// <summary>The fonts of each display language, by asset key.</summary>
public static class UIFonts
{
    public const string Regular = "Fonts/CRSansSC-Regular.otf";
    public const string Bold = "Fonts/CRSansSC-Bold.otf";

    /// <summary>
    /// The text face for a language. One face serves all three today: it carries the Latin
    /// letters and both simplified and traditional hanzi of the texts.
    /// </summary>
    public static string RegularFor(LanguageMgr.LanguageEnum language) => Regular;

    /// <summary>The bold face for titles and button labels.</summary>
    public static string BoldFor(LanguageMgr.LanguageEnum language) => Bold;
}
