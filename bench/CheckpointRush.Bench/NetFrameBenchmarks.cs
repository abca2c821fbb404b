using BenchmarkDotNet.Attributes;
using CheckpointRush.Game.Net;
using Com.Proto;

namespace CheckpointRush.Bench;

/// <summary>
/// Framing a plain LOGIN_SUCCESS (the largest message the client routinely sees) and reading
/// it back. The encoding baseline is the bare body serialization the frame cannot avoid.
/// </summary>
[MemoryDiagnoser]
public class NetFrameBenchmarks
{
    private Msg_2002_ _loginSuccess = null!;
    private byte[] _frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loginSuccess = new Msg_2002_
        {
            LoginData = new MLoginData
            {
                Player = new MPlayer
                {
                    Id = 100042,
                    OpenId = "7c0f6d1e-5b3a-4c2e-9f1d-2a6b8e4c0d93",
                    ServerId = 1,
                    Name = "Racer100042",
                    CreateTime = 1_767_225_600_000,
                    State = 0,
                    SerialLogin = 1,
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
        _frame = FrameCodec.EncodeMessage(CMD.LoginSuccess, _loginSuccess);
        if (_frame[4] != FrameCodec.PlainFlag)
            throw new InvalidOperationException("the benchmark frame must be plain");
    }

    [Benchmark(Baseline = true)]
    public byte[] SerializeBodyOnly() => Google.Protobuf.MessageExtensions.ToByteArray(_loginSuccess);

    [Benchmark]
    public byte[] Encode() => FrameCodec.EncodeMessage(CMD.LoginSuccess, _loginSuccess);

    [Benchmark]
    public CMsg Decode() => FrameCodec.TryDecode(_frame, out var message, out _) ? message : throw new InvalidOperationException();

    /// <summary>What one frame costs both ends: encode, then decode the envelope and the body.</summary>
    [Benchmark]
    public Msg_2002_ EncodeAndDecode()
    {
        var frame = FrameCodec.EncodeMessage(CMD.LoginSuccess, _loginSuccess);
        if (!FrameCodec.TryDecode(frame, out var message, out _))
            throw new InvalidOperationException();
        return Msg_2002_.Parser.ParseFrom(message.Body);
    }
}
