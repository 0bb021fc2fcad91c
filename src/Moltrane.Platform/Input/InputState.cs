using System.Numerics;

namespace Moltrane.Platform.Input;

/// <summary>
/// Keys, pointer, gamepads and typed text of the current frame. The backend (window or script) writes raw states
/// before the frame; <see cref="BeginFrame"/> derives the went-down / went-up edges. Main thread only.
/// </summary>
public sealed class InputState
{
    public const int MaxPads = 4;

    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _wasDown = new bool[(int)Key.Count];
    private readonly bool[] _pressedLatch = new bool[(int)Key.Count];
    private readonly bool[,] _pad = new bool[MaxPads, (int)PadButton.Count];
    private readonly bool[,] _padWas = new bool[MaxPads, (int)PadButton.Count];
    private readonly bool[,] _padLatch = new bool[MaxPads, (int)PadButton.Count];
    private readonly bool[] _padConnected = new bool[MaxPads];
    private readonly System.Text.StringBuilder _typed = new();
    private bool _pointerRaw, _pointerWas, _pointerLatch;
    // True while every key (pad button) is up, unlatched and without an edge since the last BeginFrame.
    private bool _keysIdle = true, _padsIdle = true;

    /// <summary>Pointer position on the 1280x720 canvas (centre origin, y up); null when outside the window.</summary>
    public Vector2? Pointer { get; set; }
    public bool PointerDown { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    /// <summary>Characters typed this frame (for the focused text input).</summary>
    public string Typed { get; private set; } = "";

    // ---- written by the backend ----

    public void SetKey(Key key, bool down)
    {
        _down[(int)key] = down;
        if (down)
        {
            _pressedLatch[(int)key] = true;
            _keysIdle = false;
        }
    }

    public void SetPointer(bool down)
    {
        _pointerRaw = down;
        if (down) _pointerLatch = true;
    }

    public void SetPadConnected(int pad, bool connected) => _padConnected[pad] = connected;
    public void SetPadButton(int pad, PadButton b, bool down)
    {
        _pad[pad, (int)b] = down;
        if (down)
        {
            _padLatch[pad, (int)b] = true;
            _padsIdle = false;
        }
    }
    public void AddTyped(char c) => _typed.Append(c);

    /// <summary>Releases everything (focus lost): every held key reports went-up next frame.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_down);
        Array.Clear(_pad);
        _pointerRaw = false;
    }

    // ---- called by the host ----

    public void BeginFrame()
    {
        // With nothing held, latched or changing, every edge stays false: a headless match skips the scans.
        if (!_keysIdle)
        {
            var any = false;
            var edges = false;
            for (var i = 0; i < _down.Length; i++)
            {
                var now = _down[i];
                var was = _wasDown[i];
                // a tap that went down and up between two frames still counts as one press
                KeyWentDown[i] = (now && !was) || (_pressedLatch[i] && !was);
                KeyWentUp[i] = (!now && was) || (_pressedLatch[i] && !now && !was);
                _wasDown[i] = now;
                _pressedLatch[i] = false;
                edges |= KeyWentDown[i] || KeyWentUp[i];
                any |= now;
            }
            _keysIdle = !any && !edges;
            AnyKeyEdge = edges;
        }
        if (!_padsIdle)
        {
            var any = false;
            for (var p = 0; p < MaxPads; p++)
                for (var b = 0; b < (int)PadButton.Count; b++)
                {
                    // as with keys, a press that went down and up between two frames still counts
                    var latched = _padLatch[p, b] && !_padWas[p, b];
                    PadWentDown[p, b] = (_pad[p, b] && !_padWas[p, b]) || latched;
                    PadWentUp[p, b] = (!_pad[p, b] && _padWas[p, b]) || (latched && !_pad[p, b]);
                    _padWas[p, b] = _pad[p, b];
                    _padLatch[p, b] = false;
                    any |= _pad[p, b] || PadWentDown[p, b] || PadWentUp[p, b];
                }
            _padsIdle = !any;
        }
        var pNow = _pointerRaw;
        PointerWentDown = (pNow && !_pointerWas) || (_pointerLatch && !_pointerWas);
        PointerWentUp = (!pNow && _pointerWas) || (_pointerLatch && !pNow && !_pointerWas);
        PointerDown = pNow;
        _pointerWas = pNow;
        _pointerLatch = false;
        Typed = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        TypingCaptured = false;
        BackTaken = false;
    }

    /// <summary>
    /// True while a focused text field owns the keyboard this frame: the keys that type or edit text (letters,
    /// digits, space, punctuation, Enter, Backspace, Delete) read as up for everything else, so no shortcut fires
    /// while a name is being typed. Set by the UI's input phase, cleared when the next frame begins.
    /// </summary>
    public bool TypingCaptured { get; private set; }

    /// <summary>True once something took this frame's back press (the topmost dialog closing): <see cref="BackPressed"/> then reads false.</summary>
    public bool BackTaken { get; private set; }

    internal void CaptureTyping() => TypingCaptured = true;

    /// <summary>Takes this frame's back press, so nothing else reacts to the same press.</summary>
    public void TakeBack() => BackTaken = true;

    /// <summary>A key that types or edits text in a field.</summary>
    public static bool IsTextKey(Key key) => key is >= Key.A and <= Key.Space or Key.Enter or Key.Backspace
        or >= Key.Minus and <= Key.Grave or Key.KeypadEnter or Key.Delete;

    private bool Captured(Key key) => TypingCaptured && IsTextKey(key);

    /// <summary>Whether any key went down or up this frame (<see cref="KeyWentDown"/>, <see cref="KeyWentUp"/>).</summary>
    internal bool AnyKeyEdge { get; private set; }

    internal readonly bool[] KeyWentDown = new bool[(int)Key.Count];
    internal readonly bool[] KeyWentUp = new bool[(int)Key.Count];
    internal readonly bool[,] PadWentDown = new bool[MaxPads, (int)PadButton.Count];
    internal readonly bool[,] PadWentUp = new bool[MaxPads, (int)PadButton.Count];

    // ---- read by the game ----

    public bool GetKey(Key key) => _down[(int)key] && !Captured(key);
    public bool GetKeyDown(Key key) => KeyWentDown[(int)key] && !Captured(key);
    public bool GetKeyUp(Key key) => KeyWentUp[(int)key] && !Captured(key);
    public bool IsPadConnected(int pad) => pad is >= 0 and < MaxPads && _padConnected[pad];
    public bool GetPad(int pad, PadButton b) => _pad[pad, (int)b];
    public bool GetPadDown(int pad, PadButton b) => PadWentDown[pad, (int)b];
    public bool GetPadUp(int pad, PadButton b) => PadWentUp[pad, (int)b];

    /// <summary>The back key of the phone: Escape on the desktop (or a pad's Back/East... Back only).</summary>
    public bool BackPressed
    {
        get
        {
            if (BackTaken) return false;
            if (GetKeyDown(Key.Escape)) return true;
            for (var p = 0; p < MaxPads; p++)
                if (PadWentDown[p, (int)PadButton.Back]) return true;
            return false;
        }
    }
}
