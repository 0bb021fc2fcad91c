/*
 * Pins the request format that server and game client must agree on, and the redaction of request
 * data in logs. The tests call the hash, decoding, parsing and URL methods directly and compare
 * them with fixed strings. A changed result for a hash or URL therefore means that existing
 * clients would no longer match.
 */
using Moltrane.Server.Http;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Tests.Unit;

public sealed class ProtocolTests
{
    [Fact]
    public void Derive_TakesTheWindowOfBothDigests()
    {
        // md5("123456") + md5("654321"), characters 8 to 39.
        Assert.Equal("e10adc3949ba59abbe56e057f20f883e", RequestHash.ComputeHash("123456"));
        // The two digests make 64 characters and the window is 32 long. Offset 8 takes the last 24
        // of the first digest and then c3336770 from the second, while 0 and 32 each give one
        // whole digest.
        Assert.Equal("49ba59abbe56e057f20f883ec3336770", RequestHash.Derive("123456", 8));
        Assert.Equal("e10adc3949ba59abbe56e057f20f883e", RequestHash.Derive("123456", 0));
        Assert.Equal("c33367701511b4f6020ec61ded352059", RequestHash.Derive("123456", 32));
        Assert.Equal("8c724fb458c2f10d8833440fe08a8983", RequestHash.Derive("61_123456", 8));
        // From 33 the window would end at 65, past the 64 characters, so 32 is the highest offset.
        Assert.Throws<ArgumentOutOfRangeException>(() => RequestHash.Derive("1", 33));
    }

    /// <summary>
    /// The same hash in upper case or one character short is refused, and null gives false without
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("49ba59abbe56e057f20f883ec3336770", true)]
    [InlineData("49BA59ABBE56E057F20F883EC3336770", false)]
    [InlineData("49ba59abbe56e057f20f883ec333677", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Matches_IsExact(string? hash, bool expected) => Assert.Equal(expected, RequestHash.Matches("123456", hash, 8));

    /// <summary>
    /// A bare plus means a space, so a real plus has to arrive as %2b. Encoded &amp; and = decode
    /// to plain text within a value.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("Ali+Veli", "Ali Veli")]
    [InlineData("Ali%20Veli", "Ali Veli")]
    [InlineData("%C3%87a%C4%9Fr%C4%B1", "Çağrı")]
    [InlineData("a%26b%3Dc", "a&b=c")]
    [InlineData("%2b", "+")]
    public void TryDecode_DecodesQueryValues(string encoded, string expected)
    {
        Assert.True(RequestParameters.TryDecode(encoded, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The cases are cut-off escapes, non-hex digits, bytes that are not valid UTF-8 (C3 needs a
    /// continuation byte and 28 is none) and a raw non-ASCII character.
    /// </summary>
    [Theory]
    [InlineData("%")]
    [InlineData("%4")]
    [InlineData("%GG")]
    [InlineData("%C3%28")]
    [InlineData("%FF")]
    [InlineData("é")]
    public void TryDecode_RefusesBrokenEncodings(string encoded) => Assert.False(RequestParameters.TryDecode(encoded, out _));

    [Fact]
    public void Parse_SplitsCommandAndParametersWithoutAQuestionMark()
    {
        // The text before the first & is the command. The out code stays null on success and tells
        // a missing parameter apart when Text returns null.
        var p = RequestParameters.Parse("getBoard&user_id=61&page=2&hash=abc", out var code);
        Assert.Null(code);
        Assert.Equal("getBoard", p!.Command);
        Assert.True(p.Number("page", out var page, out _));
        Assert.Equal(2, page);
        Assert.Equal("abc", p.Text("hash", out _));
        Assert.Null(p.Text("missing", out code));
        Assert.Equal(ReplyCodes.MissingParameter, code);
    }

    /// <summary>
    /// Only the first name after the route survives, never its value. The line break becomes a
    /// question mark, so a request cannot start a new log line of its own.
    /// </summary>
    [Theory]
    [InlineData("/games/Moltrane/import/getBoard&user_id=1&page=1&hash=0123456789abcdef0123456789abcdef", "/games/Moltrane/import/getBoard")]
    [InlineData("/games/Moltrane/import/openGame&phone_id=61_123456&hash=x", "/games/Moltrane/import/openGame")]
    [InlineData("/games/Moltrane/import/getUsers?hash=x", "/games/Moltrane/import/getUsers")]
    [InlineData("/export.php?now_playing&team=BRA", "/export.php?now_playing")]
    [InlineData("/export.php?hash=secret", "/export.php?hash")]
    [InlineData("/a\nb", "/a?b")]
    public void Describe_KeepsTheRouteAndRequestName_AndNoValue(string target, string expected) => Assert.Equal(expected, LogRedaction.Describe(target));

    [Fact]
    public void Fingerprint_IsShortStableAndDoesNotShowTheId()
    {
        var a = LogRedaction.Fingerprint('u', "61");
        Assert.Equal(a, LogRedaction.Fingerprint('u', "61"));
        Assert.NotEqual(a, LogRedaction.Fingerprint('u', "62"));
        Assert.NotEqual(a, LogRedaction.Fingerprint('d', "61"));
        // The caller's letter and eight hex digits let log lines about one id be matched without
        // printing it.
        Assert.Matches("^u[0-9a-f]{8}$", a);
    }

    /// <summary>
    /// The slash ending the base address is not doubled, the command is followed by &amp; with no
    /// question mark, and a space is sent as %20.
    /// </summary>
    [Fact]
    public void GameApiUrl_BuildsTheClientsUrl() =>
        Assert.Equal("http://h:1/games/Moltrane/import/saveName&username=Ali%20Veli&hash=x",
            ApiRoutes.GameApiUrl("http://h:1/", ApiCommands.SaveName, ("username", "Ali Veli"), ("hash", "x")));
}
