/*
 * Pins down how the Json helpers read loosely typed server replies: TryParse turns text into a
 * node, and the readers take values from it, reporting absence or a wrong type through their
 * result instead of throwing. Md5.Hex is checked here as well, against known digests.
 */
using Moltrane.Platform.Net;

namespace Moltrane.Platform.Tests.Net;

public sealed class JsonTests
{
    /// <summary>
    /// A number counts as an integer by its value, so 2.0 gives 2 while 2.5 fails. Text must be a
    /// plain integer: "2.5" and " 4" fail. 99999999999 does not fit an int in either form. A failed
    /// read leaves 0, also when the root is an array.
    /// </summary>
    [Theory]
    [InlineData("""{"v":5}""", true, 5)]
    [InlineData("""{"v":"17"}""", true, 17)]
    [InlineData("""{"v":"-3"}""", true, -3)]
    [InlineData("""{"v":2.0}""", true, 2)]
    [InlineData("""{"v":2.5}""", false, 0)]
    [InlineData("""{"v":"2.5"}""", false, 0)]
    [InlineData("""{"v":" 4"}""", false, 0)]
    [InlineData("""{"v":99999999999}""", false, 0)]
    [InlineData("""{"v":"99999999999"}""", false, 0)]
    [InlineData("""{"v":true}""", false, 0)]
    [InlineData("""{"v":null}""", false, 0)]
    [InlineData("""{"v":[1]}""", false, 0)]
    [InlineData("""{"w":1}""", false, 0)]
    [InlineData("""[1]""", false, 0)]
    public void AsInteger_TakesIntegersAndIntegerTexts(string body, bool ok, int expected)
    {
        Assert.True(Json.TryParse(body, out var node));
        Assert.Equal(ok, Json.TryInt(node, "v", out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Numbers keep the spelling they had in the source: -1.5e3 stays "-1.5e3" and is not turned
    /// into -1500.
    /// </summary>
    [Theory]
    [InlineData("""{"v":"ab"}""", true, "ab")]
    [InlineData("""{"v":12}""", true, "12")]
    [InlineData("""{"v":-1.5e3}""", true, "-1.5e3")]
    [InlineData("""{"v":false}""", true, "false")]
    [InlineData("""{"v":null}""", false, "")]
    [InlineData("""{"v":{}}""", false, "")]
    [InlineData("""{"v":"Öz \u00e7"}""", true, "Öz ç")]
    public void AsText_TakesTextsNumbersAndBooleans(string body, bool ok, string expected)
    {
        Assert.True(Json.TryParse(body, out var node));
        Assert.Equal(ok, Json.TryText(node, "v", out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Besides broken text, a repeated key and anything after the closing brace are refused; the
    /// node is then null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("<html>")]
    [InlineData("{\"status\":1")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"status\":1} trailing")]
    public void NotJson_IsReportedAndNeverThrows(string body)
    {
        Assert.False(Json.TryParse(body, out var node));
        Assert.Null(node);
    }

    [Fact]
    public void DeepNesting_IsNotJson()
    {
        // The brackets balance, so only the depth of 200 can make this fail.
        var deep = new string('[', 200) + new string(']', 200);
        Assert.False(Json.TryParse(deep, out _));
    }

    [Fact]
    public void ElementsAndCounts_ReadSafelyPastTheEnd()
    {
        Assert.True(Json.TryParse("""{"users":[["7","ann",1200]]}""", out var node));
        var users = Json.Member(node, "users");
        Assert.Equal(1, Json.Count(users));
        Assert.True(Json.TryText(Json.Element(Json.Element(users, 0), 2), out var points));
        Assert.Equal("1200", points);
        Assert.Null(Json.Element(users, 1));
        Assert.Null(Json.Element(users, -1));
        // A missing member may be passed straight on to Count and Describe, which answer -1 and
        // "(missing)".
        Assert.Equal(-1, Json.Count(Json.Member(node, "nothing")));
        Assert.Equal("(missing)", Json.Describe(Json.Member(node, "code")));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("123456", "e14fcd72fc01736928c70c08a0328de5")]
    public void Md5_IsLowercaseHexOfTheUtf8Bytes(string text, string hex) => Assert.Equal(hex, Md5.Hex(text));
}
