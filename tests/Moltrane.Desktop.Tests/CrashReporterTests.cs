/*
 * Checks that crash reports hide ids and hashes but keep the text needed to find a fault. Scrub is
 * tested on single lines, first with values to mask and then with ordinary text to leave alone.
 * Write is tested through the files it leaves in a temporary directory, whose text must be masked
 * in the same way.
 */
using Moltrane.Desktop;

namespace Moltrane.Desktop.Tests;

public sealed class CrashReporterTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own instance and so an empty directory, on which the expected file
    /// names depend.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("moltrane-crash-").FullName;

    public void Dispose()
    {
        // A file that can't be deleted yet must not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows cover key=value pairs, JSON strings and bare values without a key. The key stays
    /// readable and only the value turns into ***, while the score of 1000 is kept.
    /// </summary>
    [Theory]
    [InlineData("GET /games/Moltrane/import/getMyInfo&user_id=17&phone_id=482913&hash=0a1b2c3d", "user_id=***&phone_id=***&hash=***")]
    [InlineData("openGame&phone_id=17_482913&hash=abc", "phone_id=***&hash=***")]
    [InlineData("reply {\"status\":1,\"user_id\":\"17\",\"score\":1000}", "\"user_id\":***,\"score\":1000")]
    [InlineData("reply {\"user_ids\": \"3,17\"}", "\"user_ids\": ***}")]
    [InlineData("login 17_482913 failed", "login *** failed")]
    [InlineData("session 9f5ba20053f3e4cffb35eb4710a66388 closed", "session *** closed")]
    [InlineData("device 482913 registered", "device *** registered")]
    public void Scrub_TakesOutHashesAndIds(string line, string expectedPart)
    {
        var scrubbed = CrashReporter.Scrub(line);
        Assert.Contains(expectedPart, scrubbed);
        // The 17 is searched for only with its quotes or equals sign, since two bare digits are
        // too common to test for.
        foreach (var secret in new[] { "482913", "0a1b2c3d", "9f5ba20053f3e4cffb35eb4710a66388", "\"17\"", "=17" })
            Assert.DoesNotContain(secret, scrubbed);
    }

    /// <summary>
    /// Short numbers, times and line numbers must survive, and so must "valid=" and "width=",
    /// although both words contain "id".
    /// </summary>
    [Theory]
    [InlineData("01:41:10.146 I headless: 60 frames in 412 ms")]
    [InlineData("   at Moltrane.Desktop.DesktopApp.Run(String[] argv) in DesktopApp.cs:line 38")]
    [InlineData("valid=true width=1280")]
    public void Scrub_LeavesOrdinaryTextAlone(string line) => Assert.Equal(line, CrashReporter.Scrub(line));

    [Fact]
    public void Report_HasVersionSystemErrorAndLog_InAFileNamedByTheTime_NeverOverwritten()
    {
        Exception error;
        // Throwing the exception gives it a stack trace, which is where the report gets this
        // method's name, checked below.
        try { throw new InvalidOperationException("boom at hash=deadbeef"); }
        catch (InvalidOperationException e) { error = e; }
        var log = Enumerable.Range(1, 200).Select(i => $"line {i} user_id={i}").ToArray();
        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);

        var first = CrashReporter.Write(_dir, error, log, when);
        // The same second in the same directory would give the same name, so the second report
        // gets the suffix -2.
        var second = CrashReporter.Write(_dir, error, log, when);

        Assert.Equal(Path.Combine(_dir, "crash-20260304-050607.txt"), first);
        Assert.Equal(Path.Combine(_dir, "crash-20260304-050607-2.txt"), second);
        var text = File.ReadAllText(first);
        Assert.Contains($"version: {AppVersion.Text}", text);
        Assert.Contains("system: ", text);
        Assert.Contains("System.InvalidOperationException: boom at hash=***", text);
        Assert.Contains(nameof(Report_HasVersionSystemErrorAndLog_InAFileNamedByTheTime_NeverOverwritten), text);
        Assert.Contains("last 200 log lines:", text);
        Assert.Contains("line 200 user_id=***", text);
        Assert.DoesNotContain("deadbeef", text);
    }
}
