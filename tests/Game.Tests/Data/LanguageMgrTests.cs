/*
 * Checks which language the game picks and which text it then shows. DeviceLanguage turns a
 * culture name into one of three languages, a launch option can replace that choice, and SetModel
 * stores one that lasts over a restart. The host is given a small text table, and StartWith
 * restarts it under a chosen system language before LanguageMgr is asked.
 */
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;
using static CheckpointRush.Game.Data.LanguageMgr.LanguageEnum;

namespace CheckpointRush.Game.Tests.Data;

public sealed class LanguageMgrTests : IDisposable
{
    private const string Texts = SampleTables.TwoTexts;

    private readonly GameTestHost _game = GameTestHost.WithTables((LanguageData.TableFile, Texts));

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The system language is set before the restart so the new run starts under it; the launch
    /// option goes onto the options current after the restart. A null option leaves the choice to
    /// the system language.
    /// </summary>
    private void StartWith(string systemLanguage, string? launchLanguage = null)
    {
        _game.SystemLanguage = systemLanguage;
        _game.Restart();
        GameLaunchOptions.Current.Language = launchLanguage;
    }

    /// <summary>
    /// A script tag is weighed before the region: zh-HK gives OldChinese, but zh-Hans-HK gives
    /// Chinese. Separator and letter case do not matter, as zh_CN and ZH-cn show.
    /// </summary>
    [Theory]
    [InlineData("en-US", English)]
    [InlineData("en-GB", English)]
    [InlineData("fr-FR", English)]
    [InlineData("ja-JP", English)]
    [InlineData("", English)]            // the invariant culture
    [InlineData("zh", English)]          // neither script nor region: not known to be either
    [InlineData("zh-CN", Chinese)]
    [InlineData("zh-SG", Chinese)]
    [InlineData("zh-Hans", Chinese)]
    [InlineData("zh-Hans-CN", Chinese)]
    [InlineData("zh-Hans-HK", Chinese)]  // the script decides over the region
    [InlineData("zh_CN", Chinese)]
    [InlineData("ZH-cn", Chinese)]
    [InlineData("zh-TW", OldChinese)]
    [InlineData("zh-HK", OldChinese)]
    [InlineData("zh-MO", OldChinese)]
    [InlineData("zh-Hant", OldChinese)]
    [InlineData("zh-Hant-TW", OldChinese)]
    [InlineData("zh-Hant-CN", OldChinese)]
    public void CultureNamesMapToTheThreeLanguages(string culture, LanguageMgr.LanguageEnum language)
    {
        Assert.Equal(language, DeviceLanguage.FromCultureName(culture));
    }

    [Theory]
    [InlineData("en-US", "Start")]
    [InlineData("zh-CN", "开始")]
    [InlineData("zh-TW", "開始")]
    public void First_start_shows_the_column_of_the_system_language(string culture, string text)
    {
        StartWith(culture);

        Assert.Equal(text, LanguageMgr.GetLanguageText(1));
    }

    [Theory]
    [InlineData("zh-CN", "en", English)]
    [InlineData("en-US", "zh-Hans", Chinese)]
    [InlineData("zh-CN", "zh-Hant", OldChinese)]
    public void The_launch_option_replaces_the_system_language(string culture, string option, LanguageMgr.LanguageEnum language)
    {
        StartWith(culture, option);

        Assert.Equal(language, LanguageMgr.CurrentLanguage);
    }

    [Theory]
    [InlineData(English, "Start")]
    [InlineData(Chinese, "开始")]
    [InlineData(OldChinese, "開始")]
    public void Set_language_switches_the_lookup_and_is_kept(LanguageMgr.LanguageEnum language, string text)
    {
        SetModel.Instance.SetLanguage(language);

        Assert.Equal(language, LanguageMgr.CurrentLanguage);
        Assert.Equal(text, LanguageMgr.GetLanguageText(1));

        // The restart begins a new run, so the text after it must come from the stored choice.
        _game.Restart();
        Assert.Equal(text, LanguageMgr.GetLanguageText(1));
    }

    [Theory]
    [InlineData(English)]
    [InlineData(Chinese)]
    [InlineData(OldChinese)]
    public void An_id_not_in_the_table_reads_no_id_and_the_number(LanguageMgr.LanguageEnum language)
    {
        LanguageMgr.CurrentLanguage = language;

        // A missing id gives a readable text instead of an exception, the same in the three
        // languages, and a negative id is treated no differently.
        Assert.Equal("no id 42", LanguageMgr.GetLanguageText(42));
        Assert.Equal("no id -3", LanguageMgr.GetLanguageText(-3));
    }
}
