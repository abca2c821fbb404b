using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace CheckpointRush.Desktop;

/// <summary>
/// What each option accepts, checked before anything starts: a bad value is refused with the
/// allowed form and range, and every usage error ends the run with <see cref="UsageExit"/>.
/// Options without a rule here keep the parser's own checks.
/// </summary>
public static class CommandLineRules
{
    /// <summary>The one exit code of a usage error.</summary>
    public const int UsageExit = 2;

    public const int MinWindowSide = 160;
    public const int MaxWindowSide = 8192;

    private sealed record Rule(string Form, Func<string, bool> Accepts);

    private static readonly Dictionary<string, Rule> Rules = new(StringComparer.Ordinal)
    {
        ["--frames"] = WholeNumber(1, int.MaxValue),
        ["--level"] = WholeNumber(1, 100_000),
        ["--ai"] = WholeNumber(0, 200),
        ["--open-at"] = WholeNumber(1, int.MaxValue),
        ["--seed"] = WholeNumber(int.MinValue, int.MaxValue),
        ["--size"] = new($"WIDTHxHEIGHT, each from {MinWindowSide} to {MaxWindowSide} pixels (e.g. 540x960)", text => TryParseSize(text, out _, out _)),
        ["--lang"] = new("one of en, zh-Hans, zh-Hant", text => text is "en" or "zh-Hans" or "zh-Hant"),
        ["--scene"] = Name("a scene name", "Main"),
        ["--sandbox"] = Name("a track's scene name", "Level_1"),
        ["--open-panel"] = Name("a panel name", "PausePanel"),
    };

    // Names become asset keys: letters, digits, "_" and "-" only, so a value cannot point elsewhere.
    private static Rule Name(string what, string example) =>
        new($"{what} of letters, digits, _ and - (e.g. {example})",
            text => text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'));

    private static Rule WholeNumber(int min, int max) =>
        new(min == int.MinValue ? "a whole number" : $"a whole number from {min} to {max}",
            text => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max);

    /// <summary>The allowed form of an option with a rule, for messages and help.</summary>
    public static string? FormOf(string option) => Rules.TryGetValue(option, out var r) ? r.Form : null;

    /// <summary>Adds each rule to its option of <paramref name="root"/>, so the parser refuses bad values.</summary>
    public static void Apply(RootCommand root)
    {
        foreach (var option in root.Options)
        {
            if (!Rules.TryGetValue(option.Name, out var rule))
                continue;
            option.Validators.Add(result =>
            {
                foreach (var token in result.Tokens)
                    if (!rule.Accepts(token.Value))
                        result.AddError(Refusal(option.Name, rule, token.Value));
            });
        }
    }

    /// <summary>
    /// Says every error of the parse on stderr, with the allowed form where an option has one,
    /// and gives the usage exit code; null when the command line is sound.
    /// </summary>
    public static int? Report(ParseResult parse, TextWriter error)
    {
        if (parse.Errors.Count == 0)
            return null;
        var said = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in parse.Errors)
        {
            var text = e.Message;
            if (e.SymbolResult is OptionResult { Option: var option } result && Rules.TryGetValue(option.Name, out var rule)
                && !text.StartsWith(option.Name, StringComparison.Ordinal))
            {
                // The parser's own words (a value of the wrong type, a missing value): name the form instead.
                var given = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
                text = Refusal(option.Name, rule, given);
            }
            if (said.Add(text))
                error.WriteLine(text);
        }
        error.WriteLine("See --help for every option.");
        return UsageExit;
    }

    private static string Refusal(string option, Rule rule, string? given) =>
        given is null ? $"{option} expects {rule.Form}." : $"{option} expects {rule.Form}, not '{given}'.";

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
