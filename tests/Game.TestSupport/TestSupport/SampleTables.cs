namespace CheckpointRush.Game.Tests.TestSupport;

/// <summary>Small tables that several test projects build their games from.</summary>
internal static class SampleTables
{
    /// <summary>A language table of two texts: "Start" and the format "Best: {0}", in all three languages.</summary>
    internal const string TwoTexts =
        "[0]\nID=1\nEnglish=Start\nChinese=开始\nOldChinese=開始\n" +
        "[1]\nID=2\nEnglish=Best: {0}\nChinese=最高分：{0}\nOldChinese=最高分：{0}\n";
}
