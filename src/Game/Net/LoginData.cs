/*
 * Turns the login server's JSON text into the typed answer from which GameWebSocketBehav opens its
 * socket. TryParse checks the outer object and its code, then hands the data element to Data.From,
 * which yields a whole record or null. A missing or unusable data part does not fail the parse:
 * the answer still carries code and message, and the caller, which needs both code 200 and data,
 * goes to offline login.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace CheckpointRush.Game.Net;

/// <summary>The login server's JSON answer: a code (200 = success), a message, and on success the game server's details.</summary>
public sealed class LoginData
{
    public int code { get; init; }

    public string message { get; init; } = "";

    /// <summary>Present only on a usable success: every field is there and the address is a ws:// or wss:// URI.</summary>
    public Data? data { get; init; }

    /// <summary>Reads an answer; false when the text is not a JSON object with an integer code.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out LoginData? answer)
    {
        answer = null;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // The order matters: TryGetProperty throws on a non-object and TryGetInt32 on a
            // non-number, so the kind is tested first. A code of 200.5 or 3000000000 fails
            // TryGetInt32 and the answer is refused.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("code", out var code)
                || code.ValueKind != JsonValueKind.Number
                || !code.TryGetInt32(out int codeValue))
                return false;
            // The value of code is not consulted here, so data can be set beside a code other than
            // 200.
            answer = new LoginData
            {
                code = codeValue,
                message = root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "",
                data = root.TryGetProperty("data", out var d) ? Data.From(d) : null,
            };
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public sealed class Data
    {
        public int maintainValue { get; init; }
        public long accountId { get; init; }
        public string gateToken { get; init; } = "";
        public int serverId { get; init; }
        public string loginPath { get; init; } = "";

        internal static Data? From(JsonElement element)
        {
            if (element.ValueKind != JsonValueKind.Object
                || !TryInt64(element, "accountId", out long accountId)
                || !TryInt64(element, "serverId", out long serverId) || serverId is < int.MinValue or > int.MaxValue
                || !TryString(element, "gateToken", out var gateToken)
                || !TryString(element, "loginPath", out var loginPath)
                || !Uri.TryCreate(loginPath, UriKind.Absolute, out var uri)
                || (uri.Scheme != "ws" && uri.Scheme != "wss"))
                return null;
            // Optional field: the result is ignored, so a missing or fractional value gives 0,
            // while 3000000000 is clamped to 2147483647 below.
            TryInt64(element, "maintainValue", out long maintain);
            return new Data
            {
                maintainValue = (int)Math.Clamp(maintain, int.MinValue, int.MaxValue),
                accountId = accountId,
                gateToken = gateToken,
                serverId = (int)serverId,
                loginPath = loginPath,
            };
        }

        private static bool TryInt64(JsonElement element, string name, out long value)
        {
            value = 0;
            return element.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt64(out value);
        }

        /// <summary>
        /// An empty string counts as present, so an empty gateToken is accepted.
        /// </summary>
        private static bool TryString(JsonElement element, string name, out string value)
        {
            value = "";
            if (!element.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.String)
                return false;
            value = p.GetString()!;
            return true;
        }
    }
}
