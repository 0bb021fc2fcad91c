using System.Globalization;
using Moltrane.Platform;
using Moltrane.Platform.Input;

namespace Moltrane.Game.Tools;

/// <summary>
/// Runs a file of timed actions against a host (scripted runs for tests and tools). One action a line,
/// "&lt;seconds&gt; &lt;verb&gt; &lt;args…&gt;", "#" starts a comment; seconds of unscaled frame time since start (the
/// host's frame clock, which goes on while an override such as a friend match has the frames). An action
/// runs at the end of the first frame that reaches its time, so it sees a settled frame and key changes are read by
/// the next frame. Dumps print one JSON object a line on stdout. An action that cannot be done prints a line on
/// stderr and the run goes on; it then ends with exit code 3.
/// </summary>
public static class ScriptRunner
{
    public const int ExitOk = 0;
    public const int ExitCannotRead = 2;
    public const int ExitBadAction = 3;

    /// <summary>Returns the process exit code: 0, 2 when the file cannot be read, or 3 when an action could not be done.</summary>
    public static int Run(GameHost host, string scriptPath, TextWriter stdout, TextWriter stderr)
    {
        string text;
        try { text = File.ReadAllText(scriptPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"script: cannot read {scriptPath}: {e.Message}");
            return ExitCannotRead;
        }
        return RunText(host, text, stdout, stderr, Path.GetFileName(scriptPath));
    }

    /// <summary>
    /// Carries out a script's actions as the frames of someone else's loop pass (the window's screenshot run), instead
    /// of running frames itself. Dispose to stop.
    /// </summary>
    public static IDisposable Attach(GameHost host, string scriptPath, TextWriter stdout, TextWriter stderr) =>
        AttachText(host, File.ReadAllText(scriptPath), stdout, stderr, Path.GetFileName(scriptPath));

    /// <summary>Like <see cref="Attach"/>, with the script's text; <paramref name="source"/> names it in error lines.</summary>
    public static IDisposable AttachText(GameHost host, string text, TextWriter stdout, TextWriter stderr, string source = "script")
    {
        void Error(int line, string message) => stderr.WriteLine($"{source}:{line}: {message}");
        var playback = new Playback(host, ScriptParser.Parse(text, Error), new ScriptActions(host, stdout, Error));
        host.AfterFrame += playback.AfterFrame;
        return new Detach(() => host.AfterFrame -= playback.AfterFrame);
    }

    private sealed class Detach(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>Runs script text; <paramref name="source"/> names it in error lines.</summary>
    public static int RunText(GameHost host, string text, TextWriter stdout, TextWriter stderr, string source = "script")
    {
        var failed = false;
        void Error(int line, string message)
        {
            stderr.WriteLine($"{source}:{line}: {message}");
            failed = true;
        }
        var playback = new Playback(host, ScriptParser.Parse(text, Error), new ScriptActions(host, stdout, Error));

        host.AfterFrame += playback.AfterFrame;
        try
        {
            host.Start();
            while (!playback.Finished && !host.QuitRequested) host.RunFrame(GameHost.HeadlessFrameTime);
        }
        finally
        {
            host.AfterFrame -= playback.AfterFrame;
            host.Store.Commit();
            stdout.Flush();
        }
        return failed ? ExitBadAction : ExitOk;
    }

    /// <summary>
    /// A script's actions, each done at the end of the first frame whose frame clock reaches its time. The frame
    /// clock, not the game's, so that the actions go on while another host has the frames (a friend match) and key
    /// presses reach what those frames sample.
    /// </summary>
    private sealed class Playback(GameHost host, List<ScriptAction> actions, ScriptActions exec)
    {
        private int _next;
        private bool _quit;

        /// <summary>Every action is done and every tapped key is up again, or a quit ran.</summary>
        public bool Finished => _quit || (_next >= actions.Count && !exec.KeysPending);

        public void AfterFrame()
        {
            exec.EndOfFrame();
            var now = host.FrameClock;
            while (!_quit && _next < actions.Count && actions[_next].Time <= now + 1e-4f)
            {
                var a = actions[_next++];
                if (exec.Execute(a) && a.Verb == "quit") _quit = true;
            }
        }
    }
}

/// <summary>One line of a script.</summary>
public sealed record ScriptAction(int Line, float Time, string Verb, string[] Args, string Rest);

public static class ScriptParser
{
    private static readonly HashSet<string> Verbs = ["call", "click", "hold", "release", "key", "set-int", "set-text", "dump", "quit"];

    /// <summary>Parses the lines in time order (a stable sort keeps the file's order for equal times).</summary>
    public static List<ScriptAction> Parse(string text, Action<int, string> error)
    {
        var list = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !float.IsFinite(t))
            {
                error(i + 1, $"\"{parts[0]}\" is not a time in seconds");
                continue;
            }
            if (parts.Length < 2)
            {
                error(i + 1, "a verb is missing after the time");
                continue;
            }
            var verb = parts[1].ToLowerInvariant();
            if (!Verbs.Contains(verb))
            {
                error(i + 1, $"unknown verb \"{parts[1]}\" (call, click, hold, release, key, set-int, set-text, dump, quit)");
                continue;
            }
            var rest = RestAfter(line, 2);
            list.Add(new ScriptAction(i + 1, t, verb, parts[2..], rest));
        }
        return list.OrderBy(a => a.Time).ToList();
    }

    /// <summary>The text after the first <paramref name="words"/> words, spaces inside kept.</summary>
    internal static string RestAfter(string line, int words)
    {
        var i = 0;
        for (var w = 0; w < words; w++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
        }
        while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
        return line[i..];
    }

    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && char.IsDigit(name[0])) name = "D" + name;
        return Enum.TryParse(name, ignoreCase: true, out key) && key is not Key.None and not Key.Count;
    }
}
