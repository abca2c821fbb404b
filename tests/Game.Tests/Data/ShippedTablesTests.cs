/*
 * Reads the init, level, rank and language tables through their data classes and checks the values
 * against the limits the game needs. The tests supply no table text of their own. Ids turns row
 * positions into the row ids that the getters take, so a test can walk a whole table. Placeholders
 * reduces a text to its argument numbers, by which translations are compared with each other and
 * with what callers pass.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Data;

/// <summary>The four tables that ship with the game load and fit what the game expects of them.</summary>
public sealed partial class ShippedTablesTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// GetID takes the row name as text, and names count up from "0". Name and id differ: level row
    /// "0" has id 1.
    /// </summary>
    private static IEnumerable<int> Ids(BaseData table) =>
        Enumerable.Range(0, table.GetDataNum()).Select(i => table.GetID(i.ToString(CultureInfo.InvariantCulture)));

    [Fact]
    public void Init_config_row_zero_has_usable_tuning()
    {
        var t = new InitConfigData();
        int id = t.GetID("0");

        Assert.All(new[] { t.GetMaxSpeed(id), t.GetAddSpeed(id), t.GetRigDrag(id), t.GetCameraH(id), t.GetScale(id), t.GetAdBattleTime(id) },
            v => Assert.True(v > 0));
        // Zero is allowed here, unlike for the values above.
        Assert.True(t.GetCameraF(id) >= 0);
        Assert.True(t.GetRemoveAdNum(id) >= 1);
        Assert.Equal(4, t.GetAdBattleSpeed(id).Length);
        Assert.Equal(5, t.GetAIConfig(id).Length);
        Assert.True(t.GetAIConfig(id)[0] < t.GetMaxSpeed(id), "AI cars should be slower than the player's car");
    }

    [Fact]
    public void Levels_are_consecutive_from_one_over_the_six_track_scenes()
    {
        var t = new LevelConfigData();
        var ids = Ids(t).ToList();

        Assert.True(ids.Count >= 12);
        // Comparing with the plain range rules out gaps, duplicates and rows out of order in one
        // step.
        Assert.Equal(Enumerable.Range(1, ids.Count), ids);
        // Each of the six scenes must be used at least once and no other may appear. The sort is
        // by text, which works up to Level_9; "Level_10" would sort before "Level_2".
        Assert.Equal(Enumerable.Range(1, 6).Select(n => $"Level_{n}"), ids.Select(t.GetSceneName).Distinct().Order());
        var targets = ids.Select(t.GetTargetNum).ToList();
        Assert.Equal(3, targets[0]);
        // Equal to its own sorted copy means never falling: 3, 3, 4 passes, 3, 5, 4 fails.
        Assert.Equal(targets.Order(), targets);
        Assert.All(ids, id => Assert.True(t.GetAINum(id) >= 0 && t.GetAdRebornNum(id) >= 0));
    }

    [Fact]
    public void Rank_table_climbs_to_ninety_nine_percent()
    {
        var t = new RankConfigData();
        var ranks = Ids(t).Select(t.GetRank).ToList();

        Assert.Equal(ranks.Order(), ranks);
        // With the order checked above, a first rank in range and a last rank of 99 keep all ranks
        // between 0 and 99.
        Assert.InRange(ranks[0], 0, 99);
        Assert.Equal(99, ranks[^1]);
    }

    public static TheoryData<int, int> UsedTextIds => new()
    {
        // id, number of format arguments the callers pass
        { 9, 0 }, { 25, 1 }, { 29, 2 }, { 36, 1 }, { 43, 1 }, { 44, 0 },
        { 45, 1 }, { 46, 1 }, { 47, 1 }, { 48, 1 }, { 49, 1 },
        { 50, 0 }, { 51, 0 }, { 52, 0 }, { 53, 0 },
    };

    [Theory]
    [MemberData(nameof(UsedTextIds))]
    public void Every_text_the_game_asks_for_is_there_with_its_arguments(int id, int arguments)
    {
        var t = new LanguageData();

        Assert.True(t.HasID(id));
        // For text 29 the range is 0, 1, so all three languages must name exactly {0} and {1}. A
        // text with no arguments must name none.
        foreach (var text in new[] { t.GetEnglish(id), t.GetChinese(id), t.GetOldChinese(id) })
            Assert.Equal(Enumerable.Range(0, arguments), Placeholders(text));
    }

    [Fact]
    public void Every_language_row_is_complete_and_consistent()
    {
        var t = new LanguageData();

        foreach (int id in Ids(t))
        {
            string en = t.GetEnglish(id), zh = t.GetChinese(id), tw = t.GetOldChinese(id);
            Assert.False(string.IsNullOrWhiteSpace(en), $"English of {id}");
            Assert.False(string.IsNullOrWhiteSpace(zh), $"Chinese of {id}");
            Assert.False(string.IsNullOrWhiteSpace(tw), $"OldChinese of {id}");
            // Only the set of numbers has to match, so a translation may put its arguments in
            // another order or repeat one.
            Assert.Equal(Placeholders(en), Placeholders(zh));
            Assert.Equal(Placeholders(en), Placeholders(tw));
            // Composite formatting must accept every text with as many arguments as it names.
            string.Format(CultureInfo.InvariantCulture, en, Placeholders(en).Select(object (n) => n).ToArray());
        }
    }

    /// <summary>
    /// Gives the distinct argument numbers in ascending order: "{1} of {0}, {1}" becomes 0, 1.
    /// </summary>
    private static List<int> Placeholders(string text) =>
        Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Distinct().Order().ToList();

    /// <summary>
    /// Matches bare numbers only. An argument with a format, such as {0:N1}, is not counted, so a
    /// text using one fails the argument check.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();
}
