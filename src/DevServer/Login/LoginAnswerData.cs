/*
 * Carries what a successful login returns; the client sends accountId and gateToken back in its
 * LOGIN on the game link.
 */
using System.Text.Json.Serialization;

namespace CheckpointRush.DevServer.Login;

internal sealed record LoginAnswerData(
    [property: JsonPropertyName("maintainValue")] int MaintainValue,
    [property: JsonPropertyName("accountId")] long AccountId,
    [property: JsonPropertyName("gateToken")] string GateToken,
    [property: JsonPropertyName("serverId")] int ServerId,
    [property: JsonPropertyName("loginPath")] string LoginPath);
