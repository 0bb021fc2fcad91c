/*
 * Turns a component's public state into JSON for the script dumps. Write gathers members by
 * reflection into a name-sorted map, reading each through Read so that a throwing getter becomes
 * text, and then passes every value to Value. Value picks a JSON form by runtime type and calls
 * itself for list items, one level deep.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tools;

/// <summary>The public fields and properties a component declares (not those of the component base), as JSON values.</summary>
internal static class FieldDump
{
    /// <summary>
    /// Longer lists are cut at this length without a marker in the output.
    /// </summary>
    private const int MaxListItems = 64;

    /// <summary>
    /// Writes only names and values, so the caller must already have opened a JSON object and must
    /// close it afterwards.
    /// </summary>
    public static void Write(Utf8JsonWriter w, Component c)
    {
        var members = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        // Climbs from the concrete type towards the base and stops before Component. With TryAdd,
        // a member redeclared in a derived class wins over the inherited one.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                members.TryAdd(f.Name, Read(() => f.GetValue(c)));
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.CanRead && p.GetIndexParameters().Length == 0) members.TryAdd(p.Name, Read(() => p.GetValue(c)));
        }
        foreach (var (name, value) in members)
        {
            w.WritePropertyName(name);
            Value(w, value, 0);
        }
    }

    private static object? Read(Func<object?> get)
    {
        // Reflection wraps a getter's exception, so the inner message is used where there is one;
        // the result looks like "<message>".
        try { return get(); }
        catch (Exception e) { return "<" + (e is TargetInvocationException { InnerException: { } ie } ? ie.Message : e.Message) + ">"; }
    }

    private static void Value(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(ScriptActions.Round(f)); break;
            // JSON has no NaN or infinity and the writer throws on them, so such values become 0.
            case double d: w.WriteNumberValue(double.IsFinite(d) ? Math.Round(d, 4) : 0); break;
            // Must come before the IEnumerable case, because a string is also a sequence of
            // characters.
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector3 v3:
                w.WriteStartArray();
                w.WriteNumberValue(ScriptActions.Round(v3.X));
                w.WriteNumberValue(ScriptActions.Round(v3.Y));
                w.WriteNumberValue(ScriptActions.Round(v3.Z));
                w.WriteEndArray();
                break;
            case Vector2 v2:
                w.WriteStartArray();
                w.WriteNumberValue(ScriptActions.Round(v2.X));
                w.WriteNumberValue(ScriptActions.Round(v2.Y));
                w.WriteEndArray();
                break;
            case Color c: w.WriteStringValue($"rgba({c.R:0.###},{c.G:0.###},{c.B:0.###},{c.A:0.###})"); break;
            case GameObject go: w.WriteStringValue(go.Name); break;
            case UiLabel label: w.WriteStringValue(label.Text); break;
            case Component comp: w.WriteStringValue($"{comp.GameObject.Name}/{comp.GetType().Name}"); break;
            // Only a member's own value is expanded; a list inside a list falls to the default
            // case and shows its type name.
            case IEnumerable list when depth == 0:
                w.WriteStartArray();
                var n = 0;
                foreach (var item in list)
                {
                    // Stops on reaching the 65th item, after 64 have been written.
                    if (n++ == MaxListItems) break;
                    Value(w, item, depth + 1);
                }
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(v.GetType().Name); break;
        }
    }
}
