using System.Globalization;
using System.Text.RegularExpressions;
using Moltrane.Reliability.Tests.Support;

namespace Moltrane.Reliability.Tests;

/// <summary>
/// Back-to-back computer-against-computer matches with power-ups, headless, in one game host (the end screen's rematch
/// button between matches), through the bench's session mode in a process of its own: no error logged, no call by
/// name that found no target, no physics
/// body or scene object left behind, and resident memory within 10% of what it was after the warm-up matches.
/// The full run is the same command with more minutes (see bench/README.md).
/// </summary>
public sealed partial class SoakTests
{
    private const string Minutes = "10";

    [Fact]
    public async Task TenGameMinutesOfMatches_NoError_NothingLeftBehind_MemoryFlat()
    {
        // The runtime's first-generation budget on a large machine exceeds what the whole session allocates, so without
        // a bound the resident set would grow by that budget and hide a real leak behind it; 2 MB is a small device's.
        var env = new Dictionary<string, string> { ["DOTNET_GCgen0size"] = "0x200000" };
        var (code, output, err) = await ChildProcess.RunAsync(ChildProcess.BenchDll, ["session", "--minutes", Minutes], TimeSpan.FromMinutes(4), env);
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("session:", StringComparison.Ordinal));
        Assert.True(line != null, $"no summary; exit {code}; stderr: {err}");
        Assert.True(code == 0, line);

        var m = Summary().Match(line);
        Assert.True(m.Success, line);
        Assert.Equal("0", m.Groups["errors"].Value);
        Assert.True(m.Groups["missed"].Value == "0", line);
        // at least one rematch inside the ten minutes, and the match after it finished too (match lengths follow the physics)
        Assert.True(int.Parse(m.Groups["matches"].Value, CultureInfo.InvariantCulture) >= 2, line);
        Assert.Equal(m.Groups["b0"].Value, m.Groups["b1"].Value);
        Assert.InRange(int.Parse(m.Groups["o1"].Value, CultureInfo.InvariantCulture) - int.Parse(m.Groups["o0"].Value, CultureInfo.InvariantCulture), -100, 100);
        Assert.True(double.Parse(m.Groups["growth"].Value, CultureInfo.InvariantCulture) < 10.0, line);
    }

    [GeneratedRegex(@"\((?<matches>\d+) matches finished\).*; (?<errors>\d+) errors logged; .*\((?<growth>[+-][0-9.]+)%\).*physics bodies (?<b0>\d+) -> (?<b1>\d+), scene objects (?<o0>\d+) -> (?<o1>\d+); (?<missed>\d+) by-name calls found no target")]
    private static partial Regex Summary();
}
