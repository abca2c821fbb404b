/*
 * Loads the boot scene, opens its log viewer with the toggle key, writes log lines of each level
 * and compares the texts and colours shown after a step. The same key then hides the viewer again.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Frame;

/// <summary>The on-screen log viewer the boot scene brings: toggled by its key, the latest lines in their colours.</summary>
public sealed class LogViewerTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_key_opens_the_latest_lines_in_the_colours_of_their_levels_and_tags()
    {
        _game.Host.Runtime.Scenes.LoadNow(GameBootstrap.BootScene);
        var viewer = Global.Instance!.m_LogViewer!.GetComponent<LogViewer>()!;
        Assert.False(viewer.Shown);

        _game.Host.PressKey(LogViewer.ToggleKey);
        Assert.True(viewer.Shown);
        // The fillers push older lines out, and with the three lines below they exceed what the
        // viewer shows. The first visible line is therefore still a plain filler, which the
        // InfoColour check relies on.
        for (int i = 0; i < 20; i++)
            Log.Info("filler " + i);
        // The colour tag is removed from the shown text, and its green takes the place of the
        // level's colour.
        Log.Info("<color=green>vqGameSdk__tagged</color>");
        Log.Warning("a warning");
        Log.Error("an error");
        _game.Host.Step();

        var lines = viewer.LineTexts.ToList();
        Assert.Equal(viewer.m_Lines, lines.Count);
        Assert.Equal(["vqGameSdk__tagged", "a warning", "an error"], lines.TakeLast(3).Select(t => t.Value));
        Assert.Equal([new Engine.Mathematics.Color(0.35f, 0.9f, 0.45f), LogViewer.WarningColour, LogViewer.ErrorColour], lines.TakeLast(3).Select(t => t.Color));
        Assert.Equal(LogViewer.InfoColour, lines[0].Color);
        Assert.True(lines[0].GameObject.ActiveInHierarchy);
        // Each line is laid out whole in its box (a box shorter than a line would draw nothing).
        Assert.All(lines, l => Assert.Equal(1, l.LineCount));
        Assert.All(lines, l => Assert.True(l.PreferredHeight <= l.RectTransform.LayoutSize.Y + 1, $"{l.PreferredHeight} high in {l.RectTransform.LayoutSize.Y}"));

        _game.Host.PressKey(LogViewer.ToggleKey);
        Assert.False(viewer.Shown);
        // Closing deactivates the line objects rather than destroying them, so the list taken
        // earlier can still be asked.
        Assert.False(lines[0].GameObject.ActiveInHierarchy);
    }
}
