/*
 * Carries one frame of raw input between the devices, the game's input state and a text line.
 * RaylibInput.Sample or TryParse fills it, ApplyTo pushes it into an InputState, and ToLine writes
 * the form that TryParse reads back. Both ways of filling start with Clear, because the instance
 * is reused and they only ever switch keys and buttons on.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Moltrane.Platform.Input;

namespace Moltrane.Desktop.Input;

/// <summary>
/// The raw input of one frame as the devices reported it: held keys, the pointer on the canvas, held pad buttons
/// and typed text. The window fills one per frame, applies it to the game's <see cref="InputState"/> and can
/// write it to a recording; a replay reads it back. One instance is reused frame after frame.
/// </summary>
public sealed class FrameInput
{
    /// <summary>
    /// Indexed by the Key value; ApplyTo and ToLine start at 1, so slot 0 is never passed on.
    /// </summary>
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[,] Pads = new bool[InputState.MaxPads, (int)PadButton.Count];
    public readonly bool[] PadConnected = new bool[InputState.MaxPads];
    public Vector2? Pointer;
    public bool PointerDown;
    public readonly StringBuilder Typed = new();

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Pads);
        Array.Clear(PadConnected);
        Pointer = null;
        PointerDown = false;
        Typed.Clear();
    }

    public void ApplyTo(InputState input)
    {
        // Keys that are up are sent too, so the input state learns of releases as well as presses.
        for (var k = 1; k < Keys.Length; k++) input.SetKey((Key)k, Keys[k]);
        for (var p = 0; p < InputState.MaxPads; p++)
        {
            input.SetPadConnected(p, PadConnected[p]);
            for (var b = 0; b < (int)PadButton.Count; b++) input.SetPadButton(p, (PadButton)b, Pads[p, b]);
        }
        input.Pointer = Pointer;
        input.SetPointer(PointerDown);
        // Goes in UTF-16 units, so a character outside the basic plane arrives as two calls.
        for (var i = 0; i < Typed.Length; i++) input.AddTyped(Typed[i]);
    }

    /// <summary>One line: <c>dt;keys;pointer;down;pads;typed</c> (typed text escaped so it stays on the line).</summary>
    public string ToLine(float dt)
    {
        var sb = new StringBuilder(64);
        // "R" keeps the exact float, so a replay steps by the same time; the invariant culture
        // keeps the decimal point from turning into a comma.
        sb.Append(dt.ToString("R", CultureInfo.InvariantCulture)).Append(';');
        var first = true;
        for (var k = 1; k < Keys.Length; k++)
        {
            if (!Keys[k]) continue;
            if (!first) sb.Append(',');
            sb.Append(((Key)k).ToString());
            first = false;
        }
        sb.Append(';');
        // Rounded to two decimals: (12.346, 7) is written as "12.35,7", and a missing pointer as
        // "-".
        if (Pointer is { } p) sb.Append(p.X.ToString("0.##", CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("0.##", CultureInfo.InvariantCulture));
        else sb.Append('-');
        sb.Append(';').Append(PointerDown ? '1' : '0').Append(';');
        first = true;
        for (var pad = 0; pad < InputState.MaxPads; pad++)
        {
            // A connected pad with nothing held still writes its number, so "0:South 1:" means
            // that pad 1 is connected but idle.
            if (!PadConnected[pad]) continue;
            if (!first) sb.Append(' ');
            first = false;
            sb.Append(pad).Append(':');
            var firstButton = true;
            for (var b = 0; b < (int)PadButton.Count; b++)
            {
                if (!Pads[pad, b]) continue;
                if (!firstButton) sb.Append(',');
                sb.Append(((PadButton)b).ToString());
                firstButton = false;
            }
        }
        sb.Append(';');
        foreach (var c in Typed.ToString())
        {
            if (c is '\\' or ';' or '\n' or '\r') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Reads a line written by <see cref="ToLine"/>; false (and a reason) for a malformed line.</summary>
    public bool TryParse(string line, out float dt, out string? error)
    {
        // A failure further down leaves the frame partly filled, so apply it only when the result
        // is true.
        Clear();
        dt = 0;
        error = null;
        // The limit of 6 leaves any further ';' inside the typed text, and empty fields still
        // count.
        var parts = line.Split(';', 6);
        if (parts.Length != 6) { error = "expected 6 fields"; return false; }
        // Accepts 0 to 1 inclusive. A number outside that range stays in dt although the result is
        // false.
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out dt) || !float.IsFinite(dt) || dt < 0 || dt > 1)
        { error = $"bad frame time '{parts[0]}'"; return false; }
        foreach (var k in parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // None and Count parse as names but are not keys; Count would index one past the end
            // of Keys.
            if (!Enum.TryParse<Key>(k, out var key) || key is Key.None or Key.Count) { error = $"unknown key '{k}'"; return false; }
            Keys[(int)key] = true;
        }
        if (parts[2] != "-")
        {
            var xy = parts[2].Split(',');
            if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            { error = $"bad pointer '{parts[2]}'"; return false; }
            Pointer = new Vector2(x, y);
        }
        PointerDown = parts[3] == "1";
        foreach (var group in parts[4].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = group.IndexOf(':');
            // NumberStyles.None admits digits only, so "-1" fails here and pad cannot be negative.
            if (colon < 0 || !int.TryParse(group[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var pad) || pad >= InputState.MaxPads)
            { error = $"bad pad '{group}'"; return false; }
            PadConnected[pad] = true;
            foreach (var b in group[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!Enum.TryParse<PadButton>(b, out var button) || button == PadButton.Count) { error = $"unknown pad button '{b}'"; return false; }
                Pads[pad, (int)button] = true;
            }
        }
        var typed = parts[5];
        for (var i = 0; i < typed.Length; i++)
        {
            // The length test ensures that four hex digits can follow; a backslash that starts no
            // valid escape is kept as it stands.
            if (typed[i] == '\\' && i + 5 < typed.Length && typed[i + 1] == 'u'
                && int.TryParse(typed.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            {
                Typed.Append((char)code);
                i += 5;
            }
            else Typed.Append(typed[i]);
        }
        return true;
    }
}
