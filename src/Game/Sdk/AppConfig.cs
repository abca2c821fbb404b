/*
 * Turns the text of the settings file into an AppConfig. Parse reads the JSON, requires an object
 * at the top, and then has KeyReader fetch each setting with the check that suits its type.
 * Unusable text or a non-object root gives null, while a single bad value only adds a line to the
 * caller's problems list and is replaced. Callers therefore have to look at both the result and
 * the list.
 */
using System.Globalization;
using System.Text.Json;

namespace CheckpointRush.Game.Sdk;

/// <summary>
/// The build configuration, appconfig.json. A key missing from the file leaves its property at
/// false or 0; the two local-ad keys fall back to the stand-in's defaults instead.
/// </summary>
public sealed class AppConfig
{
    public const string FileName = "appconfig.json";

    public bool IsTestAd { get; init; }
    public bool LogEnable { get; init; }
    public bool ShowGM { get; init; }
    public int AdLoadCD { get; init; }
    public int AdFirstLoadCD { get; init; }
    public bool IsTestServer { get; init; }
    public bool TestDevice { get; init; }

    /// <summary>Share of local ad loads that fill, 0..1.</summary>
    public double LocalAdFillRate { get; init; } = DefaultFillRate;

    /// <summary>Seconds a local ad load takes, drawn evenly from the range.</summary>
    public LoadDelayRange LocalAdLoadDelay { get; init; } = DefaultLoadDelay;

    /// <summary>
    /// A config built without Parse gets these through the property initialisers; KeyReader returns
    /// the same values when a local-ad key is missing or unusable.
    /// </summary>
    public const double DefaultFillRate = 0.9;
    public static readonly LoadDelayRange DefaultLoadDelay = new(0.5, 1.5);

    /// <summary>
    /// Reads the file's text. Null when it is not a JSON object at all; a key of the wrong kind
    /// keeps its default. Every problem is described in <paramref name="problems"/>.
    /// </summary>
    public static AppConfig? Parse(string text, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"{FileName} is not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1})");
            return null;
        }
        // The elements read below point into the document, so every value must be taken out before
        // it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws on anything but an object, so KeyReader depends on this check.
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{FileName} holds {Describe(root)} instead of an object of settings");
                return null;
            }
            var reader = new KeyReader(root, problems);
            return new AppConfig
            {
                IsTestAd = reader.Bool(nameof(IsTestAd), true),
                LogEnable = reader.Bool(nameof(LogEnable), true),
                ShowGM = reader.Bool(nameof(ShowGM), false),
                AdLoadCD = reader.Seconds(nameof(AdLoadCD), 60),
                AdFirstLoadCD = reader.Seconds(nameof(AdFirstLoadCD), 10),
                IsTestServer = reader.Bool(nameof(IsTestServer), true),
                TestDevice = reader.Bool(nameof(TestDevice), false),
                LocalAdFillRate = reader.FillRate(nameof(LocalAdFillRate)),
                LocalAdLoadDelay = reader.Delay(nameof(LocalAdLoadDelay)),
            };
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>Reads keys one by one; a missing key reads as false or 0, a wrong one as the facade's default.</summary>
    private readonly struct KeyReader(JsonElement root, List<string> problems)
    {
        /// <summary>
        /// Missing and wrong differ here: without IsTestAd the result is false with no problem
        /// noted, but the text "yes" gives the fallback true and a problem. Key names match by
        /// exact case.
        /// </summary>
        public bool Bool(string key, bool fallback)
        {
            if (!root.TryGetProperty(key, out var v))
                return false;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return v.GetBoolean();
            problems.Add($"\"{key}\" should be true or false, not {Describe(v)}; keeping {(fallback ? "true" : "false")}");
            return fallback;
        }

        public int Seconds(string key, int fallback)
        {
            if (!root.TryGetProperty(key, out var v))
                return 0;
            // TryGetInt32 fails on fractions and on numbers beyond int, so 2.5 is refused like -5;
            // for AdLoadCD either gives 60, while 0 is accepted.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= 0)
                return n;
            problems.Add($"\"{key}\" should be a whole number of seconds, not {Describe(v)}; keeping {fallback}");
            return fallback;
        }

        public double FillRate(string key)
        {
            if (!root.TryGetProperty(key, out var v))
                return DefaultFillRate;
            // Both ends are allowed: 0 and 1 pass, 1.2 is refused and gives 0.9.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d is >= 0 and <= 1)
                return d;
            problems.Add($"\"{key}\" should be a number from 0 to 1, not {Describe(v)}; keeping {DefaultFillRate.ToString(CultureInfo.InvariantCulture)}");
            return DefaultFillRate;
        }

        public LoadDelayRange Delay(string key)
        {
            if (!root.TryGetProperty(key, out var v))
                return DefaultLoadDelay;
            // A single number means a fixed delay: 2 becomes the range 2 to 2.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double s) && s >= 0)
                return new LoadDelayRange(s, s);
            // The kinds are tested before GetDouble, which throws on a non-number. The order of
            // the pair does not matter: [1.5, 0.5] becomes 0.5 to 1.5. A list of another length,
            // or with a negative entry, falls through to the problem line.
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number
                && v[0].GetDouble() is var a && v[1].GetDouble() is var b && a >= 0 && b >= 0)
                return new LoadDelayRange(Math.Min(a, b), Math.Max(a, b));
            problems.Add($"\"{key}\" should be seconds or [shortest, longest] seconds, not {Describe(v)}; keeping [{DefaultLoadDelay}]");
            return DefaultLoadDelay;
        }
    }
}
