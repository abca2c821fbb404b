/*
 * Checks how the settings model turns stored preferences into values and back. xUnit builds a new
 * instance of the class for each test, so each test gets its own GameTestHost, disposed
 * afterwards. A test either calls setters and looks at the raw PlayerPrefs entries, or plants raw
 * entries and calls Restart so that the model has to load them. Flags are stored as the texts
 * "true" and "false", sensitivity and language as integers.
 */
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Data;

public sealed class SetModelTests : IDisposable
{
    /// <summary>
    /// The order counts: the stored texts are compared by position, with the rate flag last.
    /// </summary>
    private static readonly string[] BoolKeys = ["SetModelMusic", "SetModelSound", "SetModelShake", "SetModelAdsorb", "SetModelIsRate"];

    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, so no test holds on to a model instance across a Restart.
    /// </summary>
    private static SetModel Model => SetModel.Instance;

    private static (bool Music, bool Sound, bool Shake, bool Adsorb, bool IsRate, int Sensitivity) Values =>
        (Model.Music, Model.Sound, Model.Shake, Model.Adsorb, Model.IsRate, Model.Sensitivity);

    [Fact]
    public void Fresh_install_defaults()
    {
        Assert.Equal((true, true, true, true, false, 30), Values);
        Assert.Equal((int)LanguageMgr.LanguageEnum.English, Model.LanguageId);
        // Reading writes nothing.
        Assert.All(BoolKeys, k => Assert.False(PlayerPrefs.HasKey(k)));
    }

    [Fact]
    public void Every_change_is_stored_at_once_and_survives_a_restart()
    {
        Model.SetMusic(false);
        Model.SetSound(false);
        Model.SetShake(false);
        Model.SetAdsorb(false);
        Model.SetSensitivity(45);
        Model.SetRate();

        Assert.Equal(["false", "false", "false", "false", "true"], BoolKeys.Select(k => PlayerPrefs.GetString(k)));
        Assert.Equal(45, PlayerPrefs.GetInt("SetModelSensitivity"));

        // After the restart the values can come only from the preferences, not from the memory of
        // the model that was set.
        _game.Restart();
        Assert.Equal((false, false, false, false, true, 45), Values);

        // Turning a flag back on must store "true" explicitly; dropping the key would give the
        // same value through the default, which the key check below tells apart.
        Model.SetMusic(true);
        _game.Restart();
        Assert.True(Model.Music);
        Assert.Equal("true", PlayerPrefs.GetString("SetModelMusic"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData("1", false)]
    [InlineData(" true", false)]
    [InlineData("", false)]
    public void Stored_flags_read_true_only_for_the_text_true(string stored, bool expected)
    {
        // A key that is present but holds something else, such as "1", gives false even for the
        // four flags that are true without a key.
        foreach (var key in BoolKeys)
            PlayerPrefs.SetString(key, stored);

        _game.Restart();

        var v = Values;
        Assert.Equal((expected, expected, expected, expected, expected), (v.Music, v.Sound, v.Shake, v.Adsorb, v.IsRate));
    }

    [Theory]
    [InlineData("en-US", LanguageMgr.LanguageEnum.English)]
    [InlineData("zh-CN", LanguageMgr.LanguageEnum.Chinese)]
    [InlineData("zh-Hant-TW", LanguageMgr.LanguageEnum.OldChinese)]
    public void Language_defaults_to_the_system_language(string culture, LanguageMgr.LanguageEnum expected)
    {
        _game.SystemLanguage = culture;
        _game.Restart();

        Assert.Equal((int)expected, Model.LanguageId);
        // The language taken from the system is not written back, so it stays a default and not a
        // stored choice.
        Assert.False(PlayerPrefs.HasKey("SetModelLanguageId"));
    }

    [Fact]
    public void A_stored_language_wins_over_the_system()
    {
        Model.SetLanguage(LanguageMgr.LanguageEnum.OldChinese);
        Assert.Equal(2, PlayerPrefs.GetInt("SetModelLanguageId"));

        // zh-CN alone would give Chinese, so the 2 below can only be the stored OldChinese.
        _game.SystemLanguage = "zh-CN";
        _game.Restart();
        Assert.Equal(2, Model.LanguageId);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_stored_number_that_is_no_language_falls_back_to_the_system(int stored)
    {
        // Written straight to the preferences because SetLanguage throws for such numbers. With
        // zh-HK the fallback must give OldChinese, so falling back to a fixed English would fail.
        PlayerPrefs.SetInt("SetModelLanguageId", stored);
        _game.SystemLanguage = "zh-HK";
        _game.Restart();

        Assert.Equal((int)LanguageMgr.LanguageEnum.OldChinese, Model.LanguageId);
    }

    [Fact]
    public void Set_language_refuses_a_number_that_is_no_language()
    {
        // The cast gets 5 past the compiler. The missing key afterwards shows that the check comes
        // before the write.
        Assert.Throws<ArgumentOutOfRangeException>(() => Model.SetLanguage((LanguageMgr.LanguageEnum)5));
        Assert.False(PlayerPrefs.HasKey("SetModelLanguageId"));
    }
}
