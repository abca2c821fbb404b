/*
 * Checks which text and font a TextLanguage label shows, and when it shows them, against a
 * four-row table held in this class. A test builds labels through Label, steps the host so that
 * they write their first text, then changes the language or calls SetText and reads the outcome
 * through Shown. The language is changed through SetModel or directly on
 * LanguageMgr.CurrentLanguage, and both ways reach the labels listed in
 * LanguageMgr.RegisteredTexts. The tests count on a start in English with no labels left over from
 * another test, so each one has its own GameTestHost and disposes of it.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;
using static CheckpointRush.Game.Data.LanguageMgr.LanguageEnum;

namespace CheckpointRush.Game.Tests.UI;

public sealed class TextLanguageTests : IDisposable
{
    /// <summary>
    /// These are the ID values in Texts, not its section numbers, which run one lower: Start is
    /// section [0] with ID=1.
    /// </summary>
    private const int Start = 1;
    private const int Best = 2;
    private const int TwoLines = 3;
    private const int Progress = 4;

    // Id 3 holds a backslash and an n, as typed in the table file.
    private const string Texts =
        "[0]\nID=1\nEnglish=Start\nChinese=开始\nOldChinese=開始\n" +
        "[1]\nID=2\nEnglish=Best: {0}\nChinese=最高分：{0}\nOldChinese=最高分：{0}\n" +
        "[2]\nID=3\nEnglish=Line one\\nLine two\nChinese=第一行\\n第二行\nOldChinese=第一行\\n第二行\n" +
        "[3]\nID=4\nEnglish={0}/{1} reached\nChinese=已到达{0}/{1}\nOldChinese=已抵達{0}/{1}\n";

    /// <summary>
    /// The file is read on first use and then shared by the tests that compare fonts. Fonts made
    /// from these same bytes are told apart by instance and name.
    /// </summary>
    private static readonly Lazy<byte[]> FontFile = new(() =>
        File.ReadAllBytes(Path.Combine(GameTestHost.ContentPath, "Fonts", "CRSansSC-Regular.otf")));

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this table and its host are
    /// set up afresh each time.
    /// </summary>
    private readonly GameTestHost _game = GameTestHost.WithTables((LanguageData.TableFile, Texts));

    public void Dispose() => _game.Dispose();

    /// <summary>A label as an authored screen has it: the fields are set before the component wakes.</summary>
    private static TextLanguage Label(int id, bool dynamic = false, bool canLine = false, string[]? args = null,
        Font?[]? fonts = null, string authored = "")
    {
        var go = UIObject.Create("Label");
        // On an active object the label would wake inside AddComponent, before its ID, flags and
        // arguments are set. Staying inactive until the end puts the wake after the last
        // assignment.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.Value = authored;
        var label = go.AddComponent<TextLanguage>();
        label.LanguageID = id;
        label.Dynamic = dynamic;
        label.CanLine = canLine;
        // The component is given an empty array, not null, when a test names no arguments; fonts
        // are treated the same way.
        label.m_Args = args ?? [];
        label.m_Font = fonts ?? [];
        go.SetActive(true);
        return label;
    }

    private static string Shown(TextLanguage label) => label.Text!.Value;

    private static Font NewFont(string name) => Font.FromFile(FontFile.Value, name);

    [Fact]
    public void A_label_shows_its_text_on_its_first_active_frame()
    {
        var label = Label(Start, authored: "placeholder");
        Assert.Equal("placeholder", Shown(label));
        // Activation alone puts the label in the registry. Its text is still the authored one,
        // because that is replaced only in the step below.
        Assert.Contains(label, LanguageMgr.RegisteredTexts);

        _game.Host.Step();
        Assert.Equal("Start", Shown(label));
    }

    [Fact]
    public void A_language_change_refreshes_every_registered_label_at_once()
    {
        var plain = Label(Start);
        var dynamic = Label(Progress, dynamic: true, args: ["3", "8"]);
        _game.Host.Step();
        Assert.Equal(("Start", "3/8 reached"), (Shown(plain), Shown(dynamic)));

        // No step follows the change, so the labels must be rewritten inside SetLanguage itself.
        // The dynamic one is formatted anew from its kept arguments: "{0}/{1}" with 3 and 8 gives
        // 3/8 in each language.
        SetModel.Instance.SetLanguage(OldChinese);
        Assert.Equal(("開始", "已抵達3/8"), (Shown(plain), Shown(dynamic)));

        SetModel.Instance.SetLanguage(Chinese);
        Assert.Equal(("开始", "已到达3/8"), (Shown(plain), Shown(dynamic)));
    }

    [Fact]
    public void A_dynamic_label_without_arguments_keeps_what_it_shows()
    {
        // Text 2 is "Best: {0}". With nothing to fill the gap, the label must leave its text alone
        // and not show the bare placeholder, on the first frame and on a language change alike.
        var label = Label(Best, dynamic: true, authored: "…");
        _game.Host.Step();
        Assert.Equal("…", Shown(label));

        LanguageMgr.CurrentLanguage = Chinese;
        Assert.Equal("…", Shown(label));
    }

    [Fact]
    public void Set_text_without_arguments_on_a_dynamic_label_shows_the_new_text_not_the_old_one()
    {
        var tip = Label(Best, dynamic: true);
        _game.Host.Step();
        tip.SetText(Best, "120");
        Assert.Equal("Best: 120", Shown(tip));

        // A tip that takes no arguments replaces the old text, as the tips panel does.
        tip.SetText(Start);

        Assert.Equal((Start, "Start"), (tip.LanguageID, Shown(tip)));
        // The label has to go on following the language after a call without arguments, so the
        // state SetText leaves behind matters as much as the text it wrote.
        LanguageMgr.CurrentLanguage = Chinese;
        Assert.Equal("开始", Shown(tip));
    }

    [Fact]
    public void Set_text_shows_another_id_and_a_dynamic_label_keeps_its_arguments_for_later_changes()
    {
        var plain = Label(Start);
        var score = Label(Best, dynamic: true);
        _game.Host.Step();

        plain.SetText(TwoLines);
        // The argument is stored in m_Args as well as shown. That lets the later change to
        // OldChinese build the score text again with 120 and no new SetText call.
        score.SetText(Best, "120");
        Assert.Equal((TwoLines, "Line one\\nLine two"), (plain.LanguageID, Shown(plain)));
        Assert.Equal("Best: 120", Shown(score));
        Assert.Equal(["120"], score.m_Args);

        LanguageMgr.CurrentLanguage = OldChinese;
        Assert.Equal("最高分：120", Shown(score));

        // A plain label ignores arguments.
        plain.SetText(Best, "9");
        Assert.Equal("最高分：{0}", Shown(plain));
    }

    [Theory]
    [InlineData(true, "Line one\nLine two")]
    [InlineData(false, "Line one\\nLine two")]
    public void Can_line_turns_the_typed_sequence_into_a_line_break(bool canLine, string shown)
    {
        // Two routes to the same text: this label gets it on its first frame, the other through
        // SetText after that frame. Both have to honour CanLine.
        var plain = Label(TwoLines, canLine: canLine);
        var viaSetText = Label(Start, canLine: canLine);
        _game.Host.Step();
        viaSetText.SetText(TwoLines);

        Assert.Equal(shown, Shown(plain));
        Assert.Equal(shown, Shown(viaSetText));
        // Guards the expected string itself: with canLine it holds a real line break and splits
        // into 2 parts, otherwise a backslash and an n, which leave it in 1.
        Assert.Equal(canLine ? 2 : 1, shown.Split('\n').Length);
    }

    [Fact]
    public void Can_line_also_applies_to_formatted_texts()
    {
        // The typed sequence comes from the argument here, not from the table. Converting the
        // table text alone, before formatting, would leave it in the result.
        var label = Label(Best, dynamic: true, canLine: true, args: ["a\\nb"]);
        _game.Host.Step();

        Assert.Equal("Best: a\nb", Shown(label));
    }

    [Fact]
    public void A_three_font_label_takes_the_font_of_each_language()
    {
        Font zh = NewFont("zh"), en = NewFont("en"), tw = NewFont("tw");
        // The slots are read in the order Chinese, English, OldChinese, as the three checks below
        // show. A different order would give a language the wrong font.
        var label = Label(Start, fonts: [zh, en, tw]);
        _game.Host.Step();
        Assert.Same(en, label.Text!.Font);

        SetModel.Instance.SetLanguage(OldChinese);
        Assert.Same(tw, label.Text!.Font);
        SetModel.Instance.SetLanguage(Chinese);
        Assert.Same(zh, label.Text!.Font);

        // SetText leaves the font alone.
        var authored = NewFont("authored");
        label.Text!.Font = authored;
        label.SetText(Best);
        Assert.Same(authored, label.Text!.Font);
    }

    [Fact]
    public void With_two_fonts_or_fewer_the_authored_font_stays()
    {
        var authored = NewFont("authored");
        // Slot 0 does hold a font for Chinese, yet the array is ignored as a whole when it has
        // fewer than three entries. The text still follows the language.
        var label = Label(Start, fonts: [NewFont("zh"), NewFont("en")]);
        label.Text!.Font = authored;
        _game.Host.Step();

        LanguageMgr.CurrentLanguage = Chinese;
        Assert.Same(authored, label.Text!.Font);
        Assert.Equal("开始", Shown(label));
    }

    [Fact]
    public void An_unknown_id_shows_no_id_and_the_number()
    {
        // No row of Texts has ID 42, so the label falls back to a message that names the missing
        // number.
        var label = Label(42);
        _game.Host.Step();

        Assert.Equal("no id 42", Shown(label));
    }

    [Fact]
    public void Too_few_arguments_are_logged_and_the_text_shown_as_typed()
    {
        var errors = new List<string>();
        void Capture(LogEntry e)
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Message);
        }
        // Log.Logged is static and outlives the test. Unsubscribing in the finally block keeps the
        // handler from staying attached when an assertion fails.
        Log.Logged += Capture;
        try
        {
            // Text 4 needs two arguments and gets one, so {1} cannot be filled. The label shows
            // the unformatted text, and the logged error names the text by its ID.
            var label = Label(Progress, dynamic: true, args: ["3"]);
            _game.Host.Step();

            Assert.Equal("{0}/{1} reached", Shown(label));
            Assert.Contains(errors, m => m.Contains("Text 4", StringComparison.Ordinal));
        }
        finally
        {
            Log.Logged -= Capture;
        }
    }

    [Fact]
    public void Destroyed_labels_leave_the_registry_and_the_rest_still_follow()
    {
        var gone = Label(Start);
        var kept = Label(Start);
        _game.Host.Step();

        GameObject.Destroy(gone.GameObject);
        // The step lets the destruction run its course before the registry is read.
        _game.Host.Step();
        Assert.Equal([kept], LanguageMgr.RegisteredTexts);

        LanguageMgr.CurrentLanguage = Chinese;
        Assert.Equal("开始", Shown(kept));
    }

    [Fact]
    public void Cleared_labels_keep_their_text_but_no_longer_follow_while_images_still_do()
    {
        var label = Label(Start);
        var go = new GameObject("Logo");
        var zh = new GameObject("zh");
        // It starts inactive so that finding it active at the end proves the image reacted to the
        // language change.
        zh.SetActive(false);
        var image = go.AddComponent<ImageLanguage>();
        image.m_Gos = [zh];
        _game.Host.Step();

        // Only the text registry is emptied. The label therefore stays at "Start" under Chinese,
        // while the image keeps its registration and switches.
        LanguageMgr.ClearAllText();
        LanguageMgr.CurrentLanguage = Chinese;

        Assert.Equal("Start", Shown(label));
        Assert.Empty(LanguageMgr.RegisteredTexts);
        Assert.True(zh.ActiveSelf);

        // Removing a label that is no longer registered changes nothing.
        GameObject.Destroy(label.GameObject);
        _game.Host.Step();
        Assert.Same(image, Assert.Single(LanguageMgr.RegisteredImages));
    }

    [Fact]
    public void A_label_finds_a_text_element_added_after_it()
    {
        var go = UIObject.Create("Late");
        var label = go.AddComponent<TextLanguage>();
        label.LanguageID = Start;
        Assert.Null(label.Text);

        go.AddComponent<Text>();
        // No step is taken, so the text can only come from this call. It has to look for the Text
        // again, since none was there when the label was added.
        label.UpdateText();
        Assert.Equal("Start", Shown(label));
    }

    [Fact]
    public void A_label_without_a_text_element_does_not_stop_the_refresh()
    {
        // Made before the complete label, so a refresh that runs in order of registration meets
        // this one first. An exception here would keep the other from changing.
        var bare = UIObject.Create("Bare").AddComponent<TextLanguage>();
        bare.LanguageID = Start;
        var label = Label(Start);
        _game.Host.Step();

        LanguageMgr.CurrentLanguage = OldChinese;
        Assert.Equal("開始", Shown(label));
    }
}
