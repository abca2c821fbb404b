/*
 * Checks how colour tags are parsed and stripped, and how log entries are formatted, passed to
 * listeners and kept. RichText is called directly on strings; Log.Format shows the stripped text
 * inside a finished line, while the static Log.Logged event hands on the message with its tags.
 * LogHistory is tested apart from these, as a buffer of fixed size that drops its oldest entries.
 */
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Tests.Logging;

/// <summary>Colour tags: runs for the screen, plain text for the file and the console; what is not a tag stays text.</summary>
public sealed class RichTextTests
{
    /// <summary>
    /// An opening tag with an unknown colour stays as text, yet its closing tag is still removed,
    /// just like a stray one.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=green>vqGameSdk__InitSDK</color>", "vqGameSdk__InitSDK")]
    [InlineData("a <color=#FF0000>red</color> word", "a red word")]
    [InlineData("<color=red>out <color=blue>in</color> out</color>", "out in out")]
    [InlineData("1 < 2 and x<y>", "1 < 2 and x<y>")]
    [InlineData("<color=nocolour>kept</color>", "<color=nocolour>kept")]
    [InlineData("<color=green>never closed", "never closed")]
    [InlineData("stray</color> close", "stray close")]
    [InlineData("<color=green", "<color=green")]
    public void Strip_leaves_the_text_without_its_colour_tags(string text, string expected) =>
        Assert.Equal(expected, RichText.Strip(text));

    [Fact]
    public void Parse_gives_each_run_the_colour_of_its_innermost_tag()
    {
        // Colours nest like a stack: closing the blue tag brings red back for " d", and text
        // outside the tags has null. The last pair of #0000FFFF is alpha.
        var runs = RichText.Parse("a <color=#FF0000>b <color=#0000FFFF>c</color> d</color> e");

        Assert.Equal(["a ", "b ", "c", " d", " e"], runs.Select(r => r.Text));
        Assert.Equal([null, new Color(1, 0, 0), new Color(0, 0, 1), new Color(1, 0, 0), null], runs.Select(r => r.Colour));
    }

    [Fact]
    public void A_file_and_console_line_carries_no_tags_while_listeners_get_them()
    {
        var entry = new LogEntry(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc), LogLevel.Warning, "<color=green>vqGameSdk__x</color>");
        Assert.Equal("12:00:00.000 W vqGameSdk__x", Log.Format(entry));

        string? heard = null;
        // The event is static, so lines from other code may arrive too; ??= keeps the first
        // matching message and passes over the others.
        Action<LogEntry> listener = e => heard ??= e.Message.Contains("tagged-line") ? e.Message : null;
        Log.Logged += listener;
        try
        {
            Log.Info("<color=green>tagged-line</color>");
        }
        finally
        {
            // The static event outlives this test, so the listener has to come off even when
            // logging throws.
            Log.Logged -= listener;
        }
        Assert.Equal("<color=green>tagged-line</color>", heard);
    }

    [Fact]
    public void The_history_keeps_the_latest_lines_oldest_first()
    {
        using var history = new LogHistory(3);
        for (int i = 0; i < 5; i++)
            history.Add(new LogEntry(DateTime.UtcNow, LogLevel.Info, "line " + i));

        var latest = new LogEntry[4];
        int n = history.CopyLatest(latest);
        Assert.Equal(3, n);
        Assert.Equal(["line 2", "line 3", "line 4"], latest.Take(n).Select(e => e.Message));
        // With space for a single entry the newest one is copied, not the oldest still held.
        Assert.Equal(1, history.CopyLatest(latest.AsSpan(0, 1)));
        Assert.Equal("line 4", latest[0].Message);
    }
}
