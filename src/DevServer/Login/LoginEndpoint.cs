using System.Security.Cryptography;
using CheckpointRush.DevServer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace CheckpointRush.DevServer.Login;

/// <summary>
/// GET /login?cmd=loginAccount&amp;openId=…&amp;token=…: checks the signed token (each is accepted
/// once), finds or creates the account and hands out a fresh gate token with the game server's
/// address; the account's earlier gate tokens stay valid, so several games of one account can
/// play at once. Every answer is JSON with a code; only 200 is a success.
/// </summary>
internal sealed class LoginEndpoint(
    DevStore store,
    LoginTokenVerifier verifier,
    UsedLoginTokens used,
    Func<string, bool> gateTokenInUse,
    TestSwitches switches,
    int serverId,
    Func<string> gameServerUrl,
    ILogger log)
{
    public async Task HandleAsync(HttpContext context)
    {
        await switches.DelayAsync(context.RequestAborted);
        var query = context.Request.Query;
        var (code, message, data) = Login(query["cmd"], query["openId"], query["token"]);
        await context.Response.WriteAsJsonAsync(new LoginAnswer(code, message, data), context.RequestAborted);
    }

    private (int Code, string Message, LoginAnswerData? Data) Login(string? cmd, string? openId, string? token)
    {
        if (cmd != "loginAccount")
            return (400, "unknown cmd", null);
        if (switches.RefuseLogins)
        {
            log.LogInformation("Login refused: logins are switched off");
            return (503, "logins are switched off", null);
        }
        if (string.IsNullOrEmpty(openId))
            return Refuse(400, "openId is empty");

        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        switch (verifier.Verify(token, now, out var signedOpenId))
        {
            case LoginTokenVerdict.Malformed:
                return Refuse(401, "token is malformed");
            case LoginTokenVerdict.BadSignature:
                return Refuse(401, "token signature does not match");
            case LoginTokenVerdict.TimeOutOfRange:
                return Refuse(401, "token time is too far from the server clock");
        }
        if (signedOpenId != openId)
            return Refuse(401, "token was signed for another openId");
        if (!used.TryUse(token!, now))
            return Refuse(401, "token was already used");

        var account = store.FindOrCreateAccount(openId, now);
        var gateToken = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
        store.AddGateToken(account.Id, gateToken, now, gateTokenInUse);
        log.LogInformation("Login ok for account {AccountId}", account.Id);
        return (200, "ok", new LoginAnswerData(0, account.Id, gateToken, serverId, gameServerUrl()));
    }

    private (int, string, LoginAnswerData?) Refuse(int code, string message)
    {
        log.LogInformation("Login refused: {Reason}", message);
        return (code, message, null);
    }
}
