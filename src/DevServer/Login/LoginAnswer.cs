/*
 * Shapes the JSON of a login answer; a refusal has null data, which is left out entirely.
 */
using System.Text.Json.Serialization;

namespace CheckpointRush.DevServer.Login;

internal sealed record LoginAnswer(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("data"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] LoginAnswerData? Data);
