/*
 * Pins down the three outcomes of LoginData.TryParse on literal JSON. A complete answer yields
 * code and data, an answer with a readable code but unusable data returns true with data null, and
 * anything else returns false. The middle outcome lets a caller still see which code the server
 * sent.
 */
using CheckpointRush.Game.Net;

namespace CheckpointRush.Game.Tests.Net;

public class LoginDataTests
{
    /// <summary>
    /// The account id is 2^53 + 1, which a double cannot hold: read through one, it would come back
    /// as 9007199254740992.
    /// </summary>
    private const string Success = """
        {"code":200,"message":"ok","data":{"maintainValue":3,"accountId":9007199254740993,"gateToken":"g+t/=","serverId":7,"loginPath":"ws://127.0.0.1:8600/ws"}}
        """;

    [Fact]
    public void A_success_answer_is_read_with_a_64_bit_account_id()
    {
        Assert.True(LoginData.TryParse(Success, out var answer));

        Assert.Equal(200, answer.code);
        Assert.Equal("ok", answer.message);
        Assert.NotNull(answer.data);
        Assert.Equal(3, answer.data.maintainValue);
        Assert.Equal(9007199254740993, answer.data.accountId);
        Assert.Equal("g+t/=", answer.data.gateToken);
        Assert.Equal(7, answer.data.serverId);
        Assert.Equal("ws://127.0.0.1:8600/ws", answer.data.loginPath);
    }

    /// <summary>
    /// A missing loginPath, one that starts with http instead of ws, or a quoted accountId is
    /// enough to discard the whole data object, even with code 200.
    /// </summary>
    [Theory]
    [InlineData("""{"code":500,"message":"boom"}""", 500)]
    [InlineData("""{"code":200}""", 200)]
    [InlineData("""{"code":200,"data":null}""", 200)]
    [InlineData("""{"code":200,"data":{"accountId":1,"serverId":1,"gateToken":"g"}}""", 200)]
    [InlineData("""{"code":200,"data":{"accountId":1,"serverId":1,"gateToken":"g","loginPath":"http://host/ws"}}""", 200)]
    [InlineData("""{"code":200,"data":{"accountId":"1","serverId":1,"gateToken":"g","loginPath":"ws://h/ws"}}""", 200)]
    public void An_answer_without_usable_data_keeps_its_code_and_has_no_data(string json, int code)
    {
        Assert.True(LoginData.TryParse(json, out var answer));

        Assert.Equal(code, answer.code);
        Assert.Null(answer.data);
    }

    /// <summary>
    /// The code must be a whole JSON number inside an object, so "200" in quotes, 200.5 and the
    /// array [200] are all refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("NetError")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("[200]")]
    [InlineData("""{"message":"no code"}""")]
    [InlineData("""{"code":"200"}""")]
    [InlineData("""{"code":200.5}""")]
    [InlineData("""{"code":200,""")]
    public void Text_that_is_not_a_login_answer_is_refused(string text)
    {
        Assert.False(LoginData.TryParse(text, out _));
    }
}
