/*
 * Checks LoginToken.Build, which returns the Base64 form of openId_time_digest, the digest being
 * the upper-case MD5 of openId_time_key. One test recomputes the token with command line tools,
 * and the others decode it.
 */
using System.Text;
using CheckpointRush.Game.Net;

namespace CheckpointRush.Game.Tests.Net;

public class LoginTokenTests
{
    private const string OpenId = "3f2a9c4e_desktop";
    private const long Time = 1767312000123;
    private const string Key = "k3y-for-tests";

    [CoreutilsFact]
    public void The_token_equals_what_md5sum_and_base64_make_of_the_same_text()
    {
        // md5sum prints lower-case hex followed by a file name, hence the split and the change of
        // case.
        var digest = Coreutils.Run("md5sum", $"{OpenId}_{Time}_{Key}").Split(' ')[0].ToUpperInvariant();
        // Without -w 0, base64 would wrap long output and put line breaks into the expected token.
        var expected = Coreutils.Run("base64", $"{OpenId}_{Time}_{digest}", "-w", "0").Trim();

        Assert.Equal(expected, LoginToken.Build(OpenId, Time, Key));
    }

    [Fact]
    public void The_token_carries_open_id_and_time_and_an_upper_case_digest_but_never_the_key()
    {
        var text = Encoding.UTF8.GetString(Convert.FromBase64String(LoginToken.Build(OpenId, Time, Key)));

        // The doubled braces are an escape in the interpolated string; the pattern itself reads
        // {32}.
        Assert.Matches($"^{OpenId}_{Time}_[0-9A-F]{{32}}$", text);
        Assert.DoesNotContain(Key, text);
        Assert.NotEqual(LoginToken.Build(OpenId, Time, Key), LoginToken.Build(OpenId, Time, Key + "x"));
        Assert.NotEqual(LoginToken.Build(OpenId, Time, Key), LoginToken.Build(OpenId, Time + 1, Key));
    }

    [Fact]
    public void An_open_id_outside_ascii_is_signed_as_utf8()
    {
        var text = Encoding.UTF8.GetString(Convert.FromBase64String(LoginToken.Build("终点", 5, Key)));

        Assert.StartsWith("终点_5_", text);
    }
}
