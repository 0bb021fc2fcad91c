using System.Globalization;
using System.Text;

namespace Moltrane.Server.Play;

/// <summary>Rules of a registered nickname.</summary>
internal static class Nicknames
{
    public const int MaxLength = 16;

    /// <summary>Longest name in UTF-16 units: 16 characters, some of them with combining marks.</summary>
    private const int MaxUnits = 48;

    /// <summary>More marks than this on one letter only pile up into an unreadable block.</summary>
    private const int MaxMarksPerLetter = 3;

    /// <summary>
    /// Look-alike characters and their Latin prototype, applied before case folding. A small table of the
    /// common Latin, Cyrillic and Greek look-alikes and the digits 0 and 1, picked from the Unicode
    /// confusables data (UTS #39, confusables.txt); it is not the whole of that data.
    /// </summary>
    private static readonly Dictionary<int, string> Confusables = new()
    {
        // Latin and digits that pass for each other
        ['I'] = "l", ['1'] = "l", ['0'] = "O", ['\u0131'] = "i",
        // Cyrillic capitals
        ['\u0410'] = "A", ['\u0412'] = "B", ['\u0415'] = "E", ['\u041A'] = "K", ['\u041C'] = "M", ['\u041D'] = "H",
        ['\u041E'] = "O", ['\u0420'] = "P", ['\u0421'] = "C", ['\u0422'] = "T", ['\u0423'] = "Y", ['\u0425'] = "X",
        ['\u0405'] = "S", ['\u0406'] = "l", ['\u0408'] = "J", ['\u04AE'] = "Y", ['\u051A'] = "Q", ['\u051C'] = "W",
        // Cyrillic small letters
        ['\u0430'] = "a", ['\u0435'] = "e", ['\u043E'] = "o", ['\u0440'] = "p", ['\u0441'] = "c", ['\u0443'] = "y",
        ['\u0445'] = "x", ['\u043A'] = "k", ['\u043C'] = "m", ['\u0456'] = "i", ['\u0458'] = "j", ['\u0455'] = "s",
        ['\u0501'] = "d", ['\u04BB'] = "h", ['\u051B'] = "q", ['\u051D'] = "w", ['\u04AF'] = "y",
        // Greek capitals
        ['\u0391'] = "A", ['\u0392'] = "B", ['\u0395'] = "E", ['\u0396'] = "Z", ['\u0397'] = "H", ['\u0399'] = "l",
        ['\u039A'] = "K", ['\u039C'] = "M", ['\u039D'] = "N", ['\u039F'] = "O", ['\u03A1'] = "P", ['\u03A4'] = "T",
        ['\u03A5'] = "Y", ['\u03A7'] = "X",
        // Greek small letters
        ['\u03B1'] = "a", ['\u03BF'] = "o", ['\u03C1'] = "p", ['\u03BD'] = "v", ['\u03B9'] = "i", ['\u03BA'] = "k",
        ['\u03C5'] = "u", ['\u03C7'] = "x", ['\u03B3'] = "y", ['\u03B7'] = "n", ['\u03F2'] = "c",
    };

    /// <summary>The stored form of a nickname: Unicode normalization form C, so one name has one spelling.</summary>
    public static string Normalize(string name) => CanonicalForms.ToNfc(name);

    /// <summary>
    /// For a name in form C: 1 to 16 characters, each a letter of any script (with up to three combining
    /// marks, as Devanagari or a decomposed "é" need), a digit 0-9, a space, "_" or "-"; not starting or
    /// ending with a space (such names look blank or identical to others on the leaderboard). Full-width
    /// forms, ligatures and styled letters (characters with a compatibility decomposition) are refused:
    /// they only imitate ordinary letters.
    /// </summary>
    public static bool IsValid(string name)
    {
        if (name.Length is 0 or > MaxUnits || name[0] == ' ' || name[^1] == ' ')
            return false;
        var marks = -1; // -1: no letter to carry a mark
        foreach (var rune in name.EnumerateRunes())
        {
            if (CanonicalForms.IsCompatibilityCharacter(rune.Value))
                return false;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                if (marks < 0 || ++marks > MaxMarksPerLetter)
                    return false;
                continue;
            }
            if (Rune.IsLetter(rune))
                marks = 0;
            else if (rune.IsAscii && (char.IsAsciiDigit((char)rune.Value) || rune.Value is ' ' or '_' or '-'))
                marks = -1;
            else
                return false;
        }
        return new StringInfo(name).LengthInTextElements <= MaxLength;
    }

    /// <summary>
    /// The key under which nicknames must be unique: the canonical decomposition with look-alikes replaced
    /// by their prototype (<see cref="Confusables"/>), then case-folded ("ß" as "ss"). So "Kirill" with a
    /// Cyrillic "К", "STRASSE" and "Straße", or "é" composed and decomposed, are one name.
    /// </summary>
    public static string Key(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        foreach (var cp in CanonicalForms.Decompose(name))
        {
            var prototype = Confusables.TryGetValue(cp, out var p) ? p : new Rune(cp).ToString();
            foreach (var rune in prototype.EnumerateRunes())
            {
                switch (rune.Value)
                {
                    case 0xDF or 0x1E9E: sb.Append("ss"); break;
                    case 0x3C2: sb.Append('\u03C3'); break;
                    default: sb.Append(Rune.ToLowerInvariant(rune).ToString()); break;
                }
            }
        }
        return sb.ToString();
    }
}
