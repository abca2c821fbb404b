/*
 * Builds filled-in login messages with fixed values for the network tests. Each call returns a new
 * object, so a test may change its copy. ProtocCrossCheckTests spells out the Login values as
 * text, so a change there needs the same change in that test.
 */
using Com.Proto;

namespace CheckpointRush.Game.Tests.Net;

internal static class SampleFrames
{
    /// <summary>
    /// The times exceed the 32-bit range, so a field narrowed to int would not hold them.
    /// IsInternal is set to 0 because unset it would read as -1.
    /// </summary>
    public static Msg_2002_ LoginSuccess() => new()
    {
        LoginData = new MLoginData
        {
            Player = new MPlayer
            {
                Id = 100042,
                OpenId = "3f2a9c4e-desktop-install",
                ServerId = 1,
                Name = "racer",
                CreateTime = 1_767_225_600_000,
                State = 0,
                SerialLogin = 3,
                TotalLogin = 17,
                IsInternal = 0,
                Channel = 2,
                ServerTime = 1_767_312_000_999,
            },
            OpenServerTime = 1_767_000_000_000,
            Advertising = 1,
            Advertisement = 0,
        },
    };

    public static Msg_2001 Login() => new()
    {
        AccountId = 100042,
        ServerId = 1,
        Client = new MClient
        {
            ReLogin = 0,
            Channel = 2,
            CurrChannel = 2,
            Version = "1.0.3",
            Terminal = "Desktop Linux x64",
            TerminalType = "2",
        },
        OperatorId = "1",
        LoginIp = "",
        GateToken = "q5mJ0wKx7u1Hc4bE",
    };
}
