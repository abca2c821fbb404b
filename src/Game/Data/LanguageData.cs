namespace CheckpointRush.Game.Data;

/// <summary>Texts by text id, one column per language.</summary>
public sealed class LanguageData : BaseData
{
    public const string TableFile = "Language.txt";

    public LanguageData() => InitData(TableFile);

    private LanguageData(bool _)
    {
    }

    /// <summary>A table without texts: every lookup gives "no id" (when the file is broken).</summary>
    internal static LanguageData Empty() => new(false);

    public string GetEnglish(int id) => GetText(id, "English");

    /// <summary>Simplified Chinese.</summary>
    public string GetChinese(int id) => GetText(id, "Chinese");

    /// <summary>Traditional Chinese.</summary>
    public string GetOldChinese(int id) => GetText(id, "OldChinese");
}
