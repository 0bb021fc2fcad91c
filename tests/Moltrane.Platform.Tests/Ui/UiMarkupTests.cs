using Moltrane.Platform;
using Moltrane.Platform.Ui;

namespace Moltrane.Platform.Tests.Ui;

public class UiMarkupTests
{
    private static string Show(string text) =>
        string.Join("|", UiMarkup.Parse(text).Select(s => s.Color is { } c ? $"{c.ToHex()}{(c.A < 1 ? $"@{c.A:0.00}" : "")}:{s.Text}" : $"-:{s.Text}"));

    [Theory]
    [InlineData("[00ff00] + 25[-]", "00ff00: + 25")]
    [InlineData("plain", "-:plain")]
    [InlineData("a[ff0000]b[-]c", "-:a|ff0000:b|-:c")]
    // a closing tag goes back to the colour that was open before, not to the label's colour
    [InlineData("[ff0000]a[00ff00]b[-]c[-]d", "ff0000:a|00ff00:b|ff0000:c|-:d")]
    [InlineData("[ff000080]half", "ff0000@0.50:half")]
    [InlineData("[FF8800]upper[-]", "ff8800:upper")]
    // unclosed spans run to the end; a stray close is dropped
    [InlineData("[0000ff]to the end", "0000ff:to the end")]
    [InlineData("[-]x[-]", "-:x")]
    // anything that is not a colour tag stays as typed
    [InlineData("[xyz]no", "-:[xyz]no")]
    [InlineData("[12345]five", "-:[12345]five")]
    [InlineData("[1234567]seven", "-:[1234567]seven")]
    [InlineData("[#ffffff]hash", "-:[#ffffff]hash")]
    [InlineData("end[", "-:end[")]
    [InlineData("[ff0000][00ff00]x", "00ff00:x")]
    [InlineData("[ff0000]a[-][ff0000]b[-]", "ff0000:ab")]
    public void Parse_SplitsTextIntoColouredSpans(string text, string expected) => Assert.Equal(expected, Show(text));

    [Fact]
    public void Parse_EmptyText_HasNoSpans() => Assert.Empty(UiMarkup.Parse(""));

    [Theory]
    [InlineData("[00ff00] + 25[-]", " + 25")]
    [InlineData("[b]bold?[-]", "[b]bold?")]
    [InlineData("no markup", "no markup")]
    public void Strip_LeavesWhatThePlayerReads(string text, string expected) => Assert.Equal(expected, UiMarkup.Strip(text));
}
