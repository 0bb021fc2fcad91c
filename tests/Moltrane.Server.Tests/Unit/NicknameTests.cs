using Moltrane.Server.Play;

namespace Moltrane.Server.Tests.Unit;

public sealed class NicknameTests
{
    [Theory]
    [InlineData("e\u0301", "\u00E9")]
    [InlineData("A\u030A", "\u00C5")]
    [InlineData("\u212B", "\u00C5")] // the Angstrom sign is a singleton: it composes to the letter
    [InlineData("a\u0323\u0302", "\u1EAD")] // marks in canonical order, then composed
    [InlineData("a\u0302\u0323", "\u1EAD")]
    [InlineData("\u1100\u1161\u11A8", "\uAC01")] // Hangul jamo
    [InlineData("\u0915\u093C", "\u0915\u093C")] // excluded from composition
    [InlineData("plain", "plain")]
    public void Normalize_GivesFormC(string text, string expected) => Assert.Equal(expected, Nicknames.Normalize(text));

    [Theory]
    [InlineData("\u0926\u0947\u0935\u0928\u093E\u0917\u0930\u0940", true)] // Devanagari with vowel signs
    [InlineData("Zo\u00EB", true)]
    [InlineData("a\u0301\u0302\u0303", true)]
    [InlineData("a\u0301\u0302\u0303\u0304", false)] // marks piled on one letter
    [InlineData("\u0301abc", false)] // a mark with no letter
    [InlineData("ab \u0301", false)]
    [InlineData("\uFF21bc", false)] // a full-width letter
    [InlineData("\uFB01sh", false)] // a ligature
    [InlineData("\U0001D400bc", false)] // a mathematical bold letter
    [InlineData("abcdefghijklmnop", true)]
    [InlineData("abcdefghijklmnopq", false)]
    public void IsValid_AllowsMarksOnLettersAndRefusesImitations(string name, bool valid) => Assert.Equal(valid, Nicknames.IsValid(name));

    [Theory]
    [InlineData("Kirill", "\u041Airill")]
    [InlineData("Kirill", "KiriII")]
    [InlineData("Stra\u00DFe", "STRASSE")]
    [InlineData("Jos\u00E9", "JOSE\u0301")]
    [InlineData("Pavel", "\u0420\u0430v\u0435l")]
    [InlineData("NIKO", "\u039D\u0399\u039A\u039F")]
    [InlineData("Goal0", "GoalO")]
    public void Key_IsOneForLookAlikes(string a, string b) => Assert.Equal(Nicknames.Key(a), Nicknames.Key(b));

    [Theory]
    [InlineData("Ali", "All")]
    [InlineData("Jose", "Jos\u00E9")]
    [InlineData("Kaan", "Kaaan")]
    public void Key_KeepsDifferentNamesApart(string a, string b) => Assert.NotEqual(Nicknames.Key(a), Nicknames.Key(b));
}
