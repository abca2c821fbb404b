/*
 * Names how LoginTokenVerifier.Verify judged a token, by the first check that failed.
 */
namespace CheckpointRush.DevServer.Login;

internal enum LoginTokenVerdict
{
    Valid,
    Malformed,
    BadSignature,
    TimeOutOfRange,
}
