using System.Globalization;
using System.Text.RegularExpressions;
using CheckpointRush.Engine.Assets;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.UI.Error;

/// <summary>
/// Content the game cannot use, as the error panel shows it: what failed, the file (an address
/// key or a table name), the line when the reader knows it, and the reader's own words.
/// </summary>
public sealed partial record ContentFault(string File, int? Line, string Detail)
{
    /// <summary>The scene whose load failed, when this is a scene failure.</summary>
    public string? Scene { get; init; }

    /// <summary>A table is broken: the menu cannot work without its tables.</summary>
    public bool IsTable { get; init; }

    public static ContentFault FromAsset(AssetFailure failure) =>
        new(failure.Key, LineIn(failure.Message), Trim(failure.Message));

    public static ContentFault FromScene(string scene, string reason) =>
        new($"Scenes/{scene}.scene", LineIn(reason), Trim(reason)) { Scene = scene };

    public static ContentFault FromTable(TableException e) =>
        new(BaseData.DataFolder + e.FileName, LineIn(e.Message), Trim(e.Message)) { IsTable = true };

    [GeneratedRegex(@"\bline (\d+)")]
    private static partial Regex LinePattern();

    private static int? LineIn(string message)
    {
        var m = LinePattern().Match(message);
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>The reader's words fit the panel: at most a few lines.</summary>
    private static string Trim(string message)
    {
        const int Max = 240;
        var one = message.ReplaceLineEndings(" ");
        return one.Length <= Max ? one : one[..(Max - 1)] + "…";
    }
}
