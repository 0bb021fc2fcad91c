using Moltrane.Game.Tools;
using Moltrane.Platform.Input;
using Moltrane.Platform.Netplay;

namespace Moltrane.Game.Online.Friend;

/// <summary>
/// The local player's buttons in a friend match. Each player uses their own one button (Space, A, Enter or L, or a
/// pad's south button) for the pair, or in two-button play A or K for the striker and S or L for the keeper (pad
/// south and east).
/// </summary>
public static class FriendInput
{
    private static readonly Key[] OneButton = [Key.Space, Key.A, Key.Enter, Key.KeypadEnter, Key.L];
    private static readonly Key[] StrikerKeys = [Key.A, Key.K];
    private static readonly Key[] KeeperKeys = [Key.S, Key.L];

    public static SeatButtons Of(Func<Key, bool> keyDown, Func<PadButton, bool> padDown, bool twoButtons)
    {
        if (!twoButtons) return AnyOf(OneButton, keyDown) || padDown(PadButton.South) ? SeatButtons.Striker : SeatButtons.None;
        var b = SeatButtons.None;
        if (AnyOf(StrikerKeys, keyDown) || padDown(PadButton.South)) b |= SeatButtons.Striker;
        if (AnyOf(KeeperKeys, keyDown) || padDown(PadButton.East)) b |= SeatButtons.Keeper;
        return b;
    }

    /// <summary>The devices as they are now (the window): pad 1 is the local player's.</summary>
    public static SeatButtons Of(InputState input, bool twoButtons) =>
        Of(input.GetKey, b => input.GetPad(0, b), twoButtons);

    private static bool AnyOf(Key[] keys, Func<Key, bool> down)
    {
        foreach (var k in keys)
            if (down(k)) return true;
        return false;
    }
}

/// <summary>
/// A script's key presses as the buttons of each step: "1.5 key down Space" holds from the step at 1.5 s of match
/// time. The script speaks of the step an input acts on, not of when it was typed, so the same script gives the
/// same match whatever the input delay. Verbs other than key are ignored here.
/// </summary>
public sealed class FriendScriptInput
{
    private readonly List<(int Step, Key Key, bool Down)> _events = new();
    private readonly bool[] _down = new bool[(int)Key.Count];
    private int _next;

    public FriendScriptInput(IEnumerable<ScriptAction> actions, Action<int, string> error)
    {
        foreach (var a in actions)
        {
            if (a.Verb != "key") continue;
            if (a.Args.Length != 2 || !Enum.TryParse<Key>(a.Args[1], true, out var key) || key is Key.None or Key.Count)
            {
                error(a.Line, "key wants down, up or tap and a key name");
                continue;
            }
            var step = (int)MathF.Ceiling(a.Time / FriendMatch.StepSeconds - 1e-3f);
            switch (a.Args[0].ToLowerInvariant())
            {
                case "down": _events.Add((step, key, true)); break;
                case "up": _events.Add((step, key, false)); break;
                case "tap":
                    _events.Add((step, key, true));
                    _events.Add((step + 1, key, false));
                    break;
                default: error(a.Line, "key wants down, up or tap"); break;
            }
        }
        _events.Sort((x, y) => x.Step.CompareTo(y.Step));
    }

    /// <summary>The buttons held at <paramref name="step"/>; asked for in rising steps.</summary>
    public SeatButtons At(int step, bool twoButtons)
    {
        while (_next < _events.Count && _events[_next].Step <= step)
        {
            var (_, key, down) = _events[_next++];
            _down[(int)key] = down;
        }
        return FriendInput.Of(k => _down[(int)k], _ => false, twoButtons);
    }
}
