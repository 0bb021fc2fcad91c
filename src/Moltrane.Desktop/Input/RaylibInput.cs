/*
 * Translates raylib's keyboard, mouse, touch and gamepad state into a FrameInput, using two fixed
 * tables that pair raylib's codes with the game's. Sample clears the frame and then only switches
 * things on, so whatever it does not find held stays released. The frame is the sole output;
 * passing it to the game or a recording is left to the caller. Between calls it remembers only
 * which pads were connected, for the log.
 */
using System.Numerics;
using Moltrane.Desktop.Rendering;
using Moltrane.Platform.Input;
using Raylib_cs;

namespace Moltrane.Desktop.Input;

/// <summary>
/// Reads the keyboard (by physical position: raylib reports scancode positions of a US layout), the mouse (mapped
/// through the letterbox onto the canvas), typed characters and up to four hot-plugged gamepads. Main thread only.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>
    /// A raylib key without a pair here never reaches the frame, so a new Key needs an entry in
    /// BuildKeyMap.
    /// </summary>
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// In raylib's names Trigger1 is the upper shoulder button and Trigger2 the lower one, hence
    /// bumper and trigger.
    /// </summary>
    private static readonly (GamepadButton From, PadButton To)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper),
        (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    /// <summary>
    /// Lets Sample log a pad only when its state changes. It starts all false, so a pad already
    /// plugged in is logged as connected on the first call.
    /// </summary>
    private readonly bool[] _padWasConnected = new bool[InputState.MaxPads];

    /// <summary>Fills <paramref name="frame"/> from the devices. Call once per frame, after raylib polled events.</summary>
    public void Sample(FrameInput frame, Letterbox box)
    {
        frame.Clear();
        foreach (var (from, to) in KeyMap)
            if (Raylib.IsKeyDown(from)) frame.Keys[(int)to] = true;

        // Each call takes one character off raylib's queue and 0 means it is empty, so several
        // characters typed within one frame all arrive in order.
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            // Drops control codes and DEL; Backspace and Enter are reported through the key table
            // instead.
            if (cp < 32 || cp == 127) continue;
            // A code point above 0xFFFF does not fit one char and becomes a surrogate pair:
            // U+1F600 is appended as D83D DE00.
            if (cp <= 0xFFFF) frame.Typed.Append((char)cp);
            else frame.Typed.Append(char.ConvertFromUtf32(cp));
        }

        // With the cursor off the window and no touch, Clear's values stand: no pointer, and not
        // pressed even if the mouse button is still held.
        if (Raylib.IsCursorOnScreen() || Raylib.GetTouchPointCount() > 0)
        {
            // A touch wins over the mouse, and only the first touch point is followed.
            var m = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            frame.Pointer = box.ToCanvas(m);
            frame.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        }

        for (var pad = 0; pad < InputState.MaxPads; pad++)
        {
            var on = Raylib.IsGamepadAvailable(pad);
            if (on != _padWasConnected[pad])
            {
                Moltrane.Platform.Log.Info(on ? $"gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}" : $"gamepad {pad} disconnected");
                _padWasConnected[pad] = on;
            }
            frame.PadConnected[pad] = on;
            // The buttons of an absent pad stay false from Clear, so unplugging a pad releases
            // whatever was held on it.
            if (!on) continue;
            foreach (var (from, to) in PadMap)
                if (Raylib.IsGamepadButtonDown(pad, from)) frame.Pads[pad, (int)to] = true;
            // analogue triggers count as pressed past half way (some pads report them only as axes)
            if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.0f) frame.Pads[pad, (int)PadButton.LeftTrigger] = true;
            // On an axis running from -1 at rest to 1 fully pressed, 0 is half way. This only adds
            // to the button test above, so either source is enough.
            if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.0f) frame.Pads[pad, (int)PadButton.RightTrigger] = true;
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        // These three loops rely on both enums numbering their letters, digits and function keys
        // consecutively: i = 3 pairs KeyboardKey.D with Key.D. Reordering Key would silently remap
        // the keyboard.
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        // The remaining keys have no shared run of values to count through, so they are paired one
        // by one; keypad Enter keeps its own Key, apart from the main Enter.
        map.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.Grave, Key.Grave), (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown),
        ]);
        return map.ToArray();
    }
}
