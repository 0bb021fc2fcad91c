using System.Text;

namespace Moltrane.Server.Play;

/// <summary>
/// Unicode canonical decomposition (NFD) and composition (NFC) over the tables of <see cref="UnicodeTables"/>.
/// The runtime's own normalization needs ICU, which a server built for invariant globalization does not load.
/// </summary>
internal static class CanonicalForms
{
    private const int HangulBase = 0xAC00, HangulCount = 11172, LBase = 0x1100, VBase = 0x1161, TBase = 0x11A7;
    private const int VCount = 21, TCount = 28, LCount = 19;

    private static readonly Dictionary<int, (int First, int Second)> Decomposition = new();
    private static readonly Dictionary<long, int> Composition = new();

    static CanonicalForms()
    {
        var d = UnicodeTables.Decompositions;
        for (var i = 0; i < d.Length; i += 4)
        {
            Decomposition[d[i]] = (d[i + 1], d[i + 2]);
            if (d[i + 3] == 1 && d[i + 2] >= 0)
                Composition[PairKey(d[i + 1], d[i + 2])] = d[i];
        }
    }

    private static long PairKey(int a, int b) => ((long)a << 21) | (uint)b;

    /// <summary>The canonical combining class of a code point (0 for starters).</summary>
    public static int CombiningClass(int codePoint)
    {
        var c = UnicodeTables.CombiningClasses;
        var row = FindRange(c, 3, codePoint);
        return row < 0 ? 0 : c[row + 2];
    }

    /// <summary>True for a character with a compatibility decomposition (full-width forms, ligatures, styled letters).</summary>
    public static bool IsCompatibilityCharacter(int codePoint) => FindRange(UnicodeTables.CompatibilityRanges, 2, codePoint) >= 0;

    /// <summary>
    /// The start of the row whose [first, last] range holds <paramref name="codePoint"/> in a table of sorted rows of
    /// <paramref name="stride"/> numbers, each beginning with its first and last code point; -1 when no row does.
    /// </summary>
    private static int FindRange(int[] table, int stride, int codePoint)
    {
        int lo = 0, hi = table.Length / stride - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (codePoint < table[mid * stride])
                hi = mid - 1;
            else if (codePoint > table[mid * stride + 1])
                lo = mid + 1;
            else
                return mid * stride;
        }
        return -1;
    }

    /// <summary>The code points of the canonical decomposition of <paramref name="text"/>, in canonical order.</summary>
    public static List<int> Decompose(string text)
    {
        var result = new List<int>(text.Length + 4);
        foreach (var rune in text.EnumerateRunes())
            Append(result, rune.Value);
        // Canonical ordering: marks between two starters sorted by class, keeping the order of equal classes.
        for (var i = 1; i < result.Count; i++)
        {
            var cc = CombiningClass(result[i]);
            if (cc == 0)
                continue;
            for (var j = i; j > 0; j--)
            {
                var before = CombiningClass(result[j - 1]);
                if (before <= cc)
                    break;
                (result[j - 1], result[j]) = (result[j], result[j - 1]);
            }
        }
        return result;
    }

    private static void Append(List<int> result, int cp)
    {
        if (cp is >= HangulBase and < HangulBase + HangulCount)
        {
            var s = cp - HangulBase;
            result.Add(LBase + s / (VCount * TCount));
            result.Add(VBase + s % (VCount * TCount) / TCount);
            if (s % TCount != 0)
                result.Add(TBase + s % TCount);
            return;
        }
        if (Decomposition.TryGetValue(cp, out var parts))
        {
            Append(result, parts.First);
            if (parts.Second >= 0)
                Append(result, parts.Second);
            return;
        }
        result.Add(cp);
    }

    /// <summary>Normalization form C: canonical decomposition, then canonical composition.</summary>
    public static string ToNfc(string text)
    {
        var cps = Decompose(text);
        var output = new List<int>(cps.Count);
        var starter = -1;
        var lastClass = -1;
        foreach (var cp in cps)
        {
            var cc = CombiningClass(cp);
            if (starter >= 0 && (lastClass == -1 || (cc != 0 && lastClass < cc)) && Compose(output[starter], cp) is { } composite)
            {
                output[starter] = composite;
                continue;
            }
            if (cc == 0)
            {
                starter = output.Count;
                lastClass = -1;
            }
            else
            {
                lastClass = cc;
            }
            output.Add(cp);
        }
        return Text(output);
    }

    private static int? Compose(int a, int b)
    {
        if (a is >= LBase and < LBase + LCount && b is >= VBase and < VBase + VCount)
            return HangulBase + ((a - LBase) * VCount + (b - VBase)) * TCount;
        if (a is >= HangulBase and < HangulBase + HangulCount && (a - HangulBase) % TCount == 0 && b is > TBase and < TBase + TCount)
            return a + (b - TBase);
        return Composition.TryGetValue(PairKey(a, b), out var c) ? c : null;
    }

    public static string Text(IEnumerable<int> codePoints)
    {
        var sb = new StringBuilder();
        foreach (var cp in codePoints)
            sb.Append(new Rune(cp).ToString());
        return sb.ToString();
    }
}
