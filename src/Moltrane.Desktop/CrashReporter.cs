using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Moltrane.Platform;

namespace Moltrane.Desktop;

/// <summary>
/// Writes <c>crash-YYYYMMDD-HHMMSS.txt</c> into the data folder when an error stops the game: the version, the
/// system, the error and the last log lines, with every hash and id taken out so the file can be shared as it is.
/// An error on another thread, while the window is open, is shown in the window before the process ends.
/// </summary>
public static partial class CrashReporter
{
    private static readonly object Gate = new();
    private static string? _dataDir;
    private static Exception? _lastReported;
    private static string? _lastPath;
    private static volatile string? _pendingWindowNotice;
    private static readonly ManualResetEventSlim NoticeShown = new();
    private static int _mainThreadId = -1;

    /// <summary>True while a window is open that can show a crash from another thread.</summary>
    public static volatile bool WindowOpen;

    /// <summary>Called once the data folder is known, on the main thread.</summary>
    public static void Install(string dataDir)
    {
        lock (Gate)
        {
            var first = _dataDir == null;
            _dataDir = dataDir;
            _mainThreadId = Environment.CurrentManagedThreadId;
            if (first) AppDomain.CurrentDomain.UnhandledException += (_, e) => OnUnhandled(e.ExceptionObject as Exception);
        }
    }

    /// <summary>A crash report of another thread's error that the window should show now (main thread), or null.</summary>
    public static string? PendingWindowNotice => _pendingWindowNotice;

    /// <summary>The window has shown <see cref="PendingWindowNotice"/> and closes: the crashing thread may end the process.</summary>
    public static void WindowNoticeDone() => NoticeShown.Set();

    /// <summary>
    /// Writes the report of <paramref name="error"/> (once: the same error reported again gives the same file) and
    /// returns its path; null when nothing could be written (no data folder yet, or a disk error).
    /// </summary>
    public static string? Report(Exception error)
    {
        lock (Gate)
        {
            if (ReferenceEquals(error, _lastReported)) return _lastPath;
            _lastReported = error;
            _lastPath = null;
            if (_dataDir == null) return null;
            var recent = Log.RecentLines();
            Log.Write(LogLevel.Debug, $"fatal: {Scrub(error.ToString())}");
            try
            {
                _lastPath = Write(_dataDir, error, recent, DateTime.Now);
                Log.Write(LogLevel.Debug, $"crash report: {_lastPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"moltrane: could not write a crash report into {_dataDir}: {e.Message}");
            }
            return _lastPath;
        }
    }

    /// <summary>The one line that tells the player what happened and where the report is.</summary>
    public static string Notice(Exception error, string? reportPath) =>
        $"moltrane: stopped by an unexpected error: {error.GetType().Name}: {Scrub(FirstLine(error.Message))}" +
        (reportPath != null ? $" (a report is in {reportPath})" : " (details in the log)");

    /// <summary>Writes the report file into <paramref name="dir"/> and returns its path; never overwrites an earlier one.</summary>
    public static string Write(string dir, Exception error, IReadOnlyList<string> recentLog, DateTime localNow)
    {
        Directory.CreateDirectory(dir);
        var stamp = localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"crash-{stamp}.txt");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"crash-{stamp}-{n}.txt");
        File.WriteAllText(path, Compose(error, recentLog, localNow), new UTF8Encoding(false));
        return path;
    }

    internal static string Compose(Exception error, IReadOnlyList<string> recentLog, DateTime localNow)
    {
        var b = new StringBuilder();
        b.AppendLine("Moltrane crash report");
        b.AppendLine(CultureInfo.InvariantCulture, $"version: {AppVersion.Text}");
        b.AppendLine(CultureInfo.InvariantCulture, $"time: {localNow:yyyy-MM-dd HH:mm:ss} (local), {localNow.ToUniversalTime():yyyy-MM-dd HH:mm:ss} UTC");
        b.AppendLine(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        b.AppendLine(CultureInfo.InvariantCulture, $"runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})");
        b.AppendLine();
        b.AppendLine("error:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        b.AppendLine(CultureInfo.InvariantCulture, $"last {recentLog.Count} log lines:");
        foreach (var line in recentLog) b.AppendLine(line);
        return Scrub(b.ToString());
    }

    /// <summary>
    /// Takes out what identifies a player: hash and id parameters and members (<c>hash=…</c>, <c>"user_id":"…"</c>),
    /// long hexadecimal runs (hashes, session ids) and long digit runs (phone and login ids).
    /// </summary>
    public static string Scrub(string text)
    {
        text = Log.Redact(text);
        text = IdParameter().Replace(text, "$1***");
        text = IdMember().Replace(text, "$1***$3");
        text = HexRun().Replace(text, "***");
        return DigitRun().Replace(text, "***");
    }

    /// <summary>
    /// For trying the crash path on a real build: MOLTRANE_CRASH_TEST=frame throws on the main thread after half a
    /// second of frames, =thread on a thread of its own.
    /// </summary>
    internal static GameHost ArmDrill(GameHost host)
    {
        var drill = Environment.GetEnvironmentVariable("MOLTRANE_CRASH_TEST");
        if (drill is not ("frame" or "thread")) return host;
        var frames = 0;
        host.AfterFrame += () =>
        {
            if (++frames != 30) return;
            var error = new InvalidOperationException("crash drill (MOLTRANE_CRASH_TEST) at user_id=42&hash=0123456789abcdef0123456789abcdef");
            if (drill == "frame") throw error;
            new Thread(() => throw error) { IsBackground = true, Name = "crash drill" }.Start();
        };
        return host;
    }

    [GeneratedRegex(@"(\b(?:hash|ids?|user_?ids?|phone_?id|other_user|sess(?:ion)?_?id|login_?id|device_?id)=)[^&\s""',;)]*", RegexOptions.IgnoreCase)]
    private static partial Regex IdParameter();

    [GeneratedRegex(@"(""(?:hash|ids?|user_?ids?|phone_?id|other_user|sess(?:ion)?_?id|login_?id|device_?id)""\s*:\s*)(""[^""]*""|\d+)(\s*)", RegexOptions.IgnoreCase)]
    private static partial Regex IdMember();

    [GeneratedRegex(@"\b[0-9a-fA-F]{16,}\b")]
    private static partial Regex HexRun();

    [GeneratedRegex(@"(?<![\d.:])\d{6,}(?:_\d+)?(?![\d.:])|\b\d+_\d{6,}\b")]
    private static partial Regex DigitRun();

    private static void OnUnhandled(Exception? error)
    {
        if (error == null) return;
        var path = Report(error);
        try { Console.Error.WriteLine(Notice(error, path)); } catch (IOException) { }
        Log.CloseFile();
        // the process ends here: hold this thread until the window has told the player
        if (WindowOpen && Environment.CurrentManagedThreadId != _mainThreadId)
        {
            _pendingWindowNotice = path ?? "";
            NoticeShown.Wait(TimeSpan.FromMinutes(10));
        }
        // rather than let the runtime print the error again, unscrubbed, and abort
        Environment.Exit(1);
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i].TrimEnd('\r');
    }
}
