/*
 * Checks the hand-over between the game's message classes and protoc in both directions, so that
 * an encoding mistake shared by our own reader and writer still shows. One test encodes a login
 * with FrameCodec, unpacks header and gzip, and has protoc print the envelope and then the body;
 * the other has protoc encode text that our classes then parse. Both go through Run, which pipes
 * bytes through a protoc process. The login text must stay in step with SampleFrames.Login.
 */
using System.Diagnostics;
using Com.Proto;
using CheckpointRush.Game.Net;

namespace CheckpointRush.Game.Tests.Net;

/// <summary>Our frames, read by the reference protobuf compiler against our own schema files.</summary>
public class ProtocCrossCheckTests
{
    [ProtocFact]
    public void A_captured_login_frame_decodes_with_protoc()
    {
        var login = SampleFrames.Login();
        var frame = FrameCodec.EncodeMessage(CMD.Login, login);
        Assert.Equal(FrameCodec.GzipFlag, frame[4]);
        // The header has to come off first: the gzip stream starts after the length and the flag
        // byte.
        var envelope = GZipHelper.Decompress(frame[FrameCodec.HeaderSize..]);

        var envelopeText = Decode("com.proto.CMsg", "Common.proto", envelope);
        Assert.StartsWith("cmd: 2001\nbody: \"", envelopeText);
        Assert.DoesNotContain("serverTime", envelopeText);

        // The envelope's body is an opaque bytes field to protoc, so it takes a second decode
        // under its own message type.
        var bodyText = Decode("com.proto.Msg_2001", "Login.proto", CMsg.Parser.ParseFrom(envelope).Body.ToByteArray());
        var expected = """
            accountId: 100042
            serverId: 1
            client {
              reLogin: 0
              channel: 2
              currChannel: 2
              version: "1.0.3"
              terminal: "Desktop Linux x64"
              terminalType: "2"
            }
            operatorId: "1"
            loginIp: ""
            gateToken: "q5mJ0wKx7u1Hc4bE"

            """;
        // The raw string takes its line endings from the checked-out source, hence the conversion;
        // its blank last line supplies the final newline that protoc prints.
        Assert.Equal(expected.ReplaceLineEndings("\n"), bodyText);
    }

    [ProtocFact]
    public void A_login_success_written_by_protoc_decodes_with_our_classes()
    {
        var text = """
            loginData {
              player { id: 7 openId: "abc" serverTime: 1767312000999 channel: 3 }
              advertising: 1
            }
            """;
        var bytes = Run("--encode=com.proto.Msg_2002_", "Login.proto", System.Text.Encoding.UTF8.GetBytes(text));

        var message = ProtobufHelper.FromBytes<Msg_2002_>(bytes);
        Assert.Equal(7, message.LoginData.Player.Id);
        Assert.Equal("abc", message.LoginData.Player.OpenId);
        Assert.Equal(1767312000999, message.LoginData.Player.ServerTime);
        // The text above gives no createTime, so this reads the declared default.
        Assert.Equal(-1, message.LoginData.Player.CreateTime);
        Assert.Equal(1, message.LoginData.Advertising);
    }

    private static string Decode(string type, string file, byte[] input) =>
        System.Text.Encoding.UTF8.GetString(Run("--decode=" + type, file, input));

    private static byte[] Run(string mode, string file, byte[] input)
    {
        // Find cannot be null here, because ProtocFact skips the callers when it is.
        var start = new ProcessStartInfo(ProtocLocator.Find()!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add("--proto_path=" + ProtocLocator.ProtoFolder());
        start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        // Both output pipes are drained before stdin is written; otherwise a full pipe could block
        // protoc while this side is still blocked writing.
        var stderr = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        var stdout = process.StandardOutput.BaseStream.CopyToAsync(output);
        process.StandardInput.BaseStream.Write(input);
        // protoc reads its input to the end, so it would wait until the timeout if stdin stayed
        // open.
        process.StandardInput.Close();
        Assert.True(process.WaitForExit(30_000), "protoc did not finish");
        // The process can exit before the last output has been copied, so the buffer is complete
        // once this returns.
        stdout.Wait();
        Assert.True(process.ExitCode == 0, $"protoc {mode} failed: {stderr.Result}");
        return output.ToArray();
    }
}
