using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Game.Data;

/// <summary>The display language the device asks for, unless the command line names one.</summary>
public static class DeviceLanguage
{
    /// <summary>The launch option's language if given, else the system's.</summary>
    public static LanguageMgr.LanguageEnum Current =>
        FromCultureName(GameLaunchOptions.Current.Language ?? Application.SystemLanguage);

    /// <summary>
    /// Simplified Chinese (script Hans, or mainland China and Singapore) gives Chinese; traditional
    /// (script Hant, or Taiwan, Hong Kong and Macao) gives OldChinese; everything else English.
    /// The script decides over the region: "zh-Hans-HK" is simplified.
    /// </summary>
    public static LanguageMgr.LanguageEnum FromCultureName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return LanguageMgr.LanguageEnum.English;
        var parts = name.Split('-', '_', '.');
        if (!parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
            return LanguageMgr.LanguageEnum.English;

        LanguageMgr.LanguageEnum? byRegion = null;
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANS":
                    return LanguageMgr.LanguageEnum.Chinese;
                case "HANT":
                    return LanguageMgr.LanguageEnum.OldChinese;
                case "CN" or "SG":
                    byRegion ??= LanguageMgr.LanguageEnum.Chinese;
                    break;
                case "TW" or "HK" or "MO":
                    byRegion ??= LanguageMgr.LanguageEnum.OldChinese;
                    break;
            }
        }
        return byRegion ?? LanguageMgr.LanguageEnum.English;
    }
}
