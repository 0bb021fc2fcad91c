using System.Text.RegularExpressions;

namespace Moltrane.Platform;

public enum LogLevel { Debug, Info, Warn, Error }

/// <summary>
/// The game's log: a file in the data folder and the console (stderr, so stdout stays clean for dumps).
/// Every line passes through <see cref="Redact"/>, so no request URL ever shows its hash or the id the hash is derived
/// from.
/// Callable from any thread.
/// </summary>
public static partial class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<Action<LogLevel, string>> Listeners = new();
    // the tail a crash report quotes
    private const int RecentCapacity = 200;
    private static readonly Queue<string> Recent = new(RecentCapacity);

    /// <summary>Lowest level written to the console. Debug lines still go to the file.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warn;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"moltrane: cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Adds a listener (tests use it to read lines); returns a handle that removes it.</summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        lock (Gate) Listeners.Add(listener);
        return new Unlisten(listener);
    }

    /// <summary>The last 200 lines written (every level), oldest first.</summary>
    public static string[] RecentLines()
    {
        lock (Gate) return Recent.ToArray();
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warn, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The start of every line that says a call by name (an object, a component, a routine) found nothing.</summary>
    public const string NoTargetPrefix = "no target: ";

    /// <summary>
    /// A call by name found no object, component or operation: a Warning, so a renamed or missing piece of the scene
    /// shows in the console and fails the soak run instead of passing for a quiet no-op.
    /// </summary>
    public static void NoTarget(string what) => Write(LogLevel.Warn, NoTargetPrefix + what);

    public static void Write(LogLevel level, string message)
    {
        message = Redact(message);
        lock (Gate)
        {
            var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {level.ToString().ToUpperInvariant()[0]} {message}";
            try { _file?.WriteLine(line); } catch (IOException) { }
            if (Recent.Count == RecentCapacity) Recent.Dequeue();
            Recent.Enqueue(line);
            if (level >= ConsoleLevel) Console.Error.WriteLine("moltrane: " + message);
            foreach (var l in Listeners) l(level, message);
        }
    }

    /// <summary>
    /// Removes the value of every "hash" and "phone_id" parameter from a text: "&amp;hash=abc" becomes "&amp;hash=***".
    /// The phone id (or the login id that "openGame" sends in its place) is what the hash is derived from, so it is
    /// as secret as the hash itself.
    /// </summary>
    public static string Redact(string text)
    {
        if (text.IndexOf("hash=", StringComparison.OrdinalIgnoreCase) < 0 && text.IndexOf("phone_id=", StringComparison.OrdinalIgnoreCase) < 0)
            return text;
        return SecretParam().Replace(text, "$1***");
    }

    [GeneratedRegex(@"([&?](?:hash|phone_id)=)[^&\s""']*", RegexOptions.IgnoreCase)]
    private static partial Regex SecretParam();

    private sealed class Unlisten(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Listeners.Remove(listener);
        }
    }
}
