/*
 * Carries out parsed script actions on a running host, one Execute call per action. Execute
 * chooses a handler by verb; the handlers check their arguments, look up objects and components by
 * name and report problems through the shared error callback, with false as the result. Dumps are
 * written to stdout as single JSON lines. The only state kept between calls is the list of tapped
 * keys, which EndOfFrame must release before the next actions run.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Moltrane.Game.Online;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tools;

/// <summary>Does the actions of a script against a running host and prints the dumps.</summary>
internal sealed class ScriptActions(GameHost host, TextWriter stdout, Action<int, string> error)
{
    /// <summary>
    /// Keys pressed by "key tap" that still have to be released by the next EndOfFrame.
    /// </summary>
    private readonly List<Key> _tapped = new();

    private Scene Scene => host.Scene;

    /// <summary>
    /// Playback checks this before finishing, so a tap in the last action still gets the frame in
    /// which its key goes up.
    /// </summary>
    public bool KeysPending => _tapped.Count > 0;

    /// <summary>Called at the end of every frame before the due actions: keys tapped a frame ago go up now.</summary>
    public void EndOfFrame()
    {
        // Running this before the frame's new actions matters: a key tapped afterwards stays down
        // through the whole next frame.
        foreach (var k in _tapped) host.Input.SetKey(k, false);
        _tapped.Clear();
    }

    /// <summary>True when the action was done; false after reporting why it could not be.</summary>
    public bool Execute(ScriptAction a)
    {
        // An exception from a handler or from the called game code is reported as a failed action,
        // so the script can go on with the next one.
        try
        {
            return a.Verb switch
            {
                "call" => Call(a),
                "click" or "hold" or "release" => Button(a),
                "key" => KeyAction(a),
                "set-int" => SetInt(a),
                "set-text" => SetText(a),
                "dump" => Dump(a),
                "quit" => Quit(),
                _ => Fail(a, $"unknown verb {a.Verb}"),
            };
        }
        catch (Exception e)
        {
            // Methods called by reflection wrap their exception; the inner one names the real
            // cause.
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            return Fail(a, $"{a.Verb} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    /// <summary>
    /// Returns false so that a handler can report and leave in one statement.
    /// </summary>
    private bool Fail(ScriptAction a, string message)
    {
        error(a.Line, message);
        return false;
    }

    private bool Quit()
    {
        host.Quit();
        return true;
    }

    /// <summary>
    /// Checks a minimum only: surplus arguments pass. The usage text is reported on failure, so
    /// callers just return false.
    /// </summary>
    private bool Need(ScriptAction a, int count, string usage)
    {
        if (a.Args.Length >= count) return true;
        Fail(a, $"usage: <seconds> {usage}");
        return false;
    }

    /// <summary>
    /// A null result has already been reported, as it has in ComponentOf; callers must not report
    /// it again.
    /// </summary>
    private GameObject? Object(ScriptAction a, string name)
    {
        var go = Scene.Find(name);
        if (go == null) Fail(a, $"no object named \"{name}\"");
        return go;
    }

    private Component? ComponentOf(ScriptAction a, GameObject go, string type)
    {
        var c = go.GetComponent(type);
        if (c == null) Fail(a, $"object \"{go.Name}\" has no component {type}");
        return c;
    }

    // ------------------------------------------------------------------ call

    private bool Call(ScriptAction a)
    {
        if (!Need(a, 3, "call <object> <Component> <operation> [args...]")) return false;
        if (Object(a, a.Args[0]) is not { } go || ComponentOf(a, go, a.Args[1]) is not { } c) return false;
        var name = a.Args[2];
        var args = a.Args[3..];
        // Inherited public methods count too. Generic definitions are left out because they cannot
        // be invoked without type arguments.
        var candidates = c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToList();
        if (candidates.Count == 0) return Fail(a, $"{a.Args[1]} has no public operation {name}");
        // The first overload whose parameter count matches and whose arguments all convert is the
        // one called. Optional parameters must be given, as the counts have to be equal.
        foreach (var m in candidates.Where(m => m.GetParameters().Length == args.Length))
        {
            if (!TryConvert(m.GetParameters(), args, out var values)) continue;
            var result = m.Invoke(c, values);
            // Calling an iterator method only creates its enumerator; its body runs once it is
            // started as a coroutine on the component.
            if (result is IEnumerator routine) c.StartCoroutine(routine, name);
            return true;
        }
        // Lists the parameter types of each overload, so the script's author can see what would
        // have been accepted.
        var shapes = string.Join(", ", candidates.Select(m => $"{name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})"));
        return Fail(a, $"{a.Args[1]}.{name} cannot take ({string.Join(" ", args)}); it takes {shapes}");
    }

    /// <summary>
    /// Converts each word to its parameter's type, or returns false so that Call can try another
    /// overload. For example, "1.5" fails for an int parameter but fits a float one. A GameObject
    /// parameter takes the name of a scene object, and types not listed here never match.
    /// </summary>
    private bool TryConvert(ParameterInfo[] ps, string[] args, out object?[] values)
    {
        values = new object?[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            var t = ps[i].ParameterType;
            var s = args[i];
            // Numbers are read with the invariant culture, so "1.5" means the same on every
            // machine.
            if (t == typeof(int) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv)) values[i] = iv;
            else if (t == typeof(float) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv)) values[i] = fv;
            else if (t == typeof(double) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var dv)) values[i] = dv;
            else if (t == typeof(bool) && bool.TryParse(s, out var bv)) values[i] = bv;
            else if (t == typeof(string)) values[i] = s;
            else if (t == typeof(GameObject) && Scene.Find(s) is { } go) values[i] = go;
            else return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ buttons and keys

    private bool Button(ScriptAction a)
    {
        if (!Need(a, 1, $"{a.Verb} <object>")) return false;
        if (Object(a, a.Args[0]) is not { } go) return false;
        if (go.GetComponent<UiButton>() is not { } b) return Fail(a, $"object \"{go.Name}\" has no button");
        // This check only logs: Click or Hold is still called below and the action counts as done.
        // Release is left out of it.
        if (a.Verb != "release" && !b.CanTouch)
        {
            // not an error: a button that cannot be touched right now is part of what scripts test
            Log.Info($"script: button {go.Name} cannot be touched now; the {a.Verb} does nothing");
        }
        switch (a.Verb)
        {
            case "click": b.Click(); break;
            case "hold": b.Hold(); break;
            default: b.Release(); break;
        }
        return true;
    }

    private bool KeyAction(ScriptAction a)
    {
        if (!Need(a, 2, "key down|up|tap <Key>")) return false;
        // A single digit is accepted as a key name: the parser turns "5" into "D5" before the
        // lookup.
        if (!ScriptParser.TryParseKey(a.Args[1], out var key)) return Fail(a, $"unknown key \"{a.Args[1]}\"");
        switch (a.Args[0].ToLowerInvariant())
        {
            case "down": host.Input.SetKey(key, true); break;
            case "up": host.Input.SetKey(key, false); break;
            case "tap":
                // down for one frame, up the next: buttons bound to the key see a whole press
                host.Input.SetKey(key, true);
                // Remembered so that EndOfFrame lifts the key one frame later.
                _tapped.Add(key);
                break;
            default: return Fail(a, $"key action must be down, up or tap, not \"{a.Args[0]}\"");
        }
        return true;
    }

    // ------------------------------------------------------------------ store

    private bool SetInt(ScriptAction a)
    {
        // The argument count is checked before the indexing below, which would otherwise throw on
        // a short line.
        if (!Need(a, 2, "set-int <key> <value>")) return false;
        if (!int.TryParse(a.Args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return Fail(a, $"\"{a.Args[1]}\" is not an integer from {int.MinValue} to {int.MaxValue}");
        host.Store.SetInt(a.Args[0], v);
        return true;
    }

    private bool SetText(ScriptAction a)
    {
        // Only the key is required; with no value after it, an empty text is stored.
        if (!Need(a, 1, "set-text <key> <value>")) return false;
        // Taken from the raw rest of the line, not from Args, to keep inner spacing: "name a  b"
        // stores "a  b" with both spaces.
        host.Store.SetString(a.Args[0], ScriptParser.RestAfter(a.Rest, 1));
        return true;
    }

    // ------------------------------------------------------------------ dumps

    private bool Dump(ScriptAction a)
    {
        // Ensures only the kind of dump; the kinds that name an object check for their further
        // arguments themselves.
        if (!Need(a, 1, "dump prefs | dump fields <object> <Component> | dump pos <object>")) return false;
        switch (a.Args[0].ToLowerInvariant())
        {
            case "prefs":
                Emit(a, "prefs", w =>
                {
                    w.WriteStartObject("values");
                    foreach (var (key, kind, value) in host.Store.Entries())
                    {
                        // Entries give every value as text, so integers are parsed back to come
                        // out as JSON numbers.
                        if (kind == "int") w.WriteNumber(key, int.Parse(value, CultureInfo.InvariantCulture));
                        else w.WriteString(key, DeviceIdentity.IsSecretKey(key) ? DeviceIdentity.Hidden : value);
                    }
                    w.WriteEndObject();
                });
                return true;
            case "pos":
                // Arguments and object are checked before Emit, so a failed lookup reports an
                // error and prints no line.
                if (!Need(a, 2, "dump pos <object>")) return false;
                if (Object(a, a.Args[1]) is not { } go) return false;
                Emit(a, "pos", w =>
                {
                    w.WriteString("object", go.Name);
                    WriteVector(w, "pos", go.Transform.Position);
                    WriteVector(w, "euler", go.Transform.EulerAngles);
                });
                return true;
            case "fields":
                if (!Need(a, 3, "dump fields <object> <Component>")) return false;
                if (Object(a, a.Args[1]) is not { } o || ComponentOf(a, o, a.Args[2]) is not { } c) return false;
                // The "values" object is opened and closed here because FieldDump.Write adds only
                // its members.
                Emit(a, "fields", w =>
                {
                    w.WriteString("object", o.Name);
                    w.WriteString("component", c.GetType().Name);
                    w.WriteStartObject("values");
                    FieldDump.Write(w, c);
                    w.WriteEndObject();
                });
                return true;
            default:
                return Fail(a, $"cannot dump \"{a.Args[0]}\" (prefs, fields, pos)");
        }
    }

    /// <summary>
    /// Wraps the body's properties in one JSON object that begins with the time and the kind of
    /// dump. The body must leave every object or array it opens closed.
    /// </summary>
    private void Emit(ScriptAction a, string kind, Action<Utf8JsonWriter> body)
    {
        // Built in memory first: if the body throws, nothing partial reaches stdout.
        using var ms = new MemoryStream();
        // This inner block has to end before the bytes are read, since disposing the writer
        // flushes its buffer into the stream.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WritePropertyName("t");
            // Written raw to keep the decimal point: a time of 2 appears as 2.0, where a plain
            // number would appear as 2.
            w.WriteRawValue(FormatTime(a.Time));
            w.WriteString("dump", kind);
            body(w);
            w.WriteEndObject();
        }
        stdout.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
    }

    /// <summary>The action's time as written in the dump: always with a decimal point ("2.0", "1.25").</summary>
    internal static string FormatTime(float t) => ((double)t).ToString("0.0###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds a named array of x, y and z, so the writer must be inside an open object.
    /// </summary>
    internal static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    /// <summary>
    /// Widening to double before rounding removes float noise: 0.1f widens to about 0.1000000015
    /// and comes out as 0.1. NaN and infinity become 0, because the JSON writer rejects them.
    /// </summary>
    internal static double Round(float f) => float.IsFinite(f) ? Math.Round((double)f, 4) : 0;
}
