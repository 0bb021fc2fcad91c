using System.Globalization;
using Moltrane.Platform;
using Moltrane.Platform.Input;

namespace Moltrane.Game.Tools;

/// <summary>
/// Runs a file of timed actions against a host (scripted runs for tests and tools). One action a line,
/// "&lt;seconds&gt; &lt;verb&gt; &lt;args…&gt;", "#" starts a comment; seconds of unscaled game time since start. An action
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
    public static IDisposable Attach(GameHost host, string scriptPath, TextWriter stdout, TextWriter stderr)
    {
        var text = File.ReadAllText(scriptPath);
        var source = Path.GetFileName(scriptPath);
        var actions = ScriptParser.Parse(text, (line, message) => stderr.WriteLine($"{source}:{line}: {message}"));
        var exec = new ScriptActions(host, stdout, (line, message) => stderr.WriteLine($"{source}:{line}: {message}"));
        var next = 0;
        void OnAfterFrame()
        {
            var now = host.Time.UnscaledTime;
            while (next < actions.Count && actions[next].Time <= now + 1e-4f) exec.Execute(actions[next++]);
        }
        host.AfterFrame += OnAfterFrame;
        return new Detach(() => host.AfterFrame -= OnAfterFrame);
    }

    private sealed class Detach(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>Runs script text; <paramref name="source"/> names it in error lines.</summary>
    public static int RunText(GameHost host, string text, TextWriter stdout, TextWriter stderr, string source = "script")
    {
        var failed = false;
        var actions = ScriptParser.Parse(text, (line, message) =>
        {
            stderr.WriteLine($"{source}:{line}: {message}");
            failed = true;
        });
        var exec = new ScriptActions(host, stdout, (line, message) =>
        {
            stderr.WriteLine($"{source}:{line}: {message}");
            failed = true;
        });

        var next = 0;
        var done = false;
        void OnAfterFrame()
        {
            exec.EndOfFrame();
            var now = host.Time.UnscaledTime;
            while (next < actions.Count && actions[next].Time <= now + 1e-4f && !done)
            {
                var a = actions[next++];
                if (!exec.Execute(a)) continue;
                if (a.Verb == "quit") done = true;
            }
            if (next >= actions.Count && !exec.KeysPending) done = true;
        }

        host.AfterFrame += OnAfterFrame;
        try
        {
            host.Start();
            if (actions.Count == 0) done = true;
            while (!done && !host.QuitRequested) host.RunFrame(GameHost.HeadlessFrameTime);
        }
        finally
        {
            host.AfterFrame -= OnAfterFrame;
            host.Store.Commit();
            stdout.Flush();
        }
        return failed ? ExitBadAction : ExitOk;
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
