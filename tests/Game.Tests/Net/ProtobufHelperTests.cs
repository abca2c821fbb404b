/*
 * Pins how protobuf bytes become the game's messages and back: decoding by type, by generic
 * argument or into an existing instance, what malformed input raises, and how field presence
 * affects defaults and unknown fields. The tests build their own bytes in memory and share no
 * state, so their order does not matter. The closing theory fixes the numbers behind the command
 * enum, which travel as plain integers in the CMsg envelope.
 */
using Com.Proto;
using CheckpointRush.Game.Net;
using Google.Protobuf;

namespace CheckpointRush.Game.Tests.Net;

public class ProtobufHelperTests
{
    [Fact]
    public void Decodes_a_window_of_a_larger_buffer_by_type()
    {
        var body = new Msg_1004_ { Time = 1_767_312_000_123 }.ToByteArray();
        var buffer = new byte[] { 0xFF, 0xFF }.Concat(body).Concat(new byte[] { 0xFF }).ToArray();

        // Offset 2 skips the two leading 0xFF bytes and the length stops before the trailing one;
        // reading outside the window would hit padding.
        var message = ProtobufHelper.FromBytes(typeof(Msg_1004_), buffer, 2, body.Length);

        Assert.Equal(1_767_312_000_123, Assert.IsType<Msg_1004_>(message).Time);
    }

    [Fact]
    public void Merging_into_an_instance_keeps_fields_the_bytes_do_not_carry()
    {
        var target = new MClient { Version = "1.0", Channel = 2 };
        // Version is unset here, so the bytes carry Channel alone and the merge has nothing to
        // replace "1.0" with.
        var bytes = new MClient { Channel = 7 }.ToByteArray();

        var merged = ProtobufHelper.FromBytes(target, bytes, 0, bytes.Length);

        Assert.Same(target, merged);
        Assert.Equal(7, merged.Channel);
        Assert.Equal("1.0", merged.Version);
    }

    [Fact]
    public void A_type_that_is_not_a_message_is_refused()
    {
        Assert.Throws<ArgumentException>(() => ProtobufHelper.FromBytes(typeof(string), [], 0, 0));
    }

    [Fact]
    public void Bad_bytes_raise_a_protocol_error()
    {
        // 0x08 is the tag of field 1 as a varint, and the input ends before the value.
        Assert.Throws<InvalidProtocolBufferException>(() => ProtobufHelper.FromBytes(typeof(Msg_1004_), [0x08], 0, 1));
    }

    [Fact]
    public void Absent_fields_read_as_their_declared_defaults()
    {
        // The empty player is still written, as a field of length zero, so LoginData and Player
        // come back non-null with nothing set inside.
        var login = ProtobufHelper.FromBytes<Msg_2002_>(new Msg_2002_ { LoginData = new MLoginData { Player = new MPlayer() } }.ToByteArray());
        var player = login.LoginData.Player;

        Assert.Equal(-1, player.ServerTime);
        Assert.Equal(-1, player.Id);
        Assert.Equal(-1, player.Channel);
        Assert.Equal(-1, player.IsInternal);
        Assert.Equal("", player.OpenId);
        Assert.False(player.HasServerTime);
        Assert.Equal(0, login.LoginData.Advertising);
        Assert.Null(ProtobufHelper.FromBytes<Msg_2002_>(null).LoginData);
    }

    [Fact]
    public void Only_present_fields_are_written_and_unknown_fields_survive()
    {
        Assert.Empty(new MPlayer().ToByteArray());
        // One tag byte plus ten for the value: a negative number is sign-extended to 64 bits
        // before varint encoding.
        Assert.Equal(11, new MPlayer { Id = -1 }.ToByteArray().Length); // an explicit default is still present

        // A newer server adds field 15 to the player; an older client must pass it through untouched.
        var withExtra = new MPlayer { Id = 9 }.ToByteArray().Concat(new byte[] { 0x78, 0x2A }).ToArray();
        // 0x78 is 15 * 8 + 0, field 15 as a varint, and 0x2A is its value 42. Unknown fields are
        // written after the known ones, so the bytes match exactly.
        Assert.Equal(withExtra, MPlayer.Parser.ParseFrom(withExtra).ToByteArray());
    }

    [Theory]
    [InlineData(CMD.Tip, 1001)]
    [InlineData(CMD.HeartBeat, 1002)]
    [InlineData(CMD.ServerTime, 1004)]
    [InlineData(CMD.Login, 2001)]
    [InlineData(CMD.LoginSuccess, 2002)]
    [InlineData(CMD.PlayerLogToken, 3004)]
    [InlineData(CMD.ModuleUpdate, 4001)]
    [InlineData(CMD.ModuleData, 4002)]
    [InlineData(CMD.AdRemove, 81001)]
    [InlineData(CMD.AdUpdateCount, 81003)]
    [InlineData(CMD.FirebaseUpdate, 82001)]
    public void Command_codes_match_the_server_contract(CMD cmd, int code)
    {
        Assert.Equal(code, (int)cmd);
    }
}
