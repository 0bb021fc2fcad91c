using Moltrane.Game.Controls;
using Moltrane.Game.World;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>
/// The keys of the match's control buttons, rebindable per action and stored in keys of their own ("controlKey_" plus
/// the action). Also lets gamepads press the same buttons: pad 1 plays Blue (or the only human side), pad 2 plays Red;
/// the south button presses the striker (or the pair in one-button play), the east button the keeper.
/// </summary>
public sealed class ControlBindings : Component
{
    public const string KeyPrefix = "controlKey_";

    public static IReadOnlyDictionary<ControlAction, Key[]> Defaults => ControlMap.DefaultKeys;

    /// <summary>Pad index and button that press each action.</summary>
    public static IReadOnlyDictionary<ControlAction, (int Pad, PadButton Button)> PadMap => ControlMap.Pads;

    private readonly List<(UiButton Button, ControlAction Action)> _buttons = new();
    private readonly HashSet<UiButton> _padHeld = new();

    private PrefStore Prefs => Scene.Service<PrefStore>();

    /// <summary>Which action a control button's handler stands for (the local human's buttons only).</summary>
    public static ControlAction? ActionOf(string buttonName) => ControlMap.ByObjectName(buttonName)?.Action;

    /// <summary>The keys an action is on: the stored choice, else the defaults.</summary>
    public Key[] KeysFor(ControlAction action)
    {
        var stored = Prefs.GetInt(KeyPrefix + action);
        return stored > 0 && stored < (int)Key.Count ? [(Key)stored] : Defaults[action];
    }

    /// <summary>Stores a new key for an action (Escape and None are refused) and puts it on the buttons.</summary>
    public bool Rebind(ControlAction action, Key key)
    {
        if (key is Key.None or Key.Escape or Key.Count) return false;
        Prefs.SetInt(KeyPrefix + action, (int)key);
        Apply();
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var a in Enum.GetValues<ControlAction>()) Prefs.SetInt(KeyPrefix + a, 0);
        Apply();
    }

    protected override void Start() => Apply();

    /// <summary>Writes the bound keys into every control button of the match and its key hint.</summary>
    public void Apply()
    {
        _buttons.Clear();
        var panel = Find(Names.ControlButtonsPanel);
        if (panel == null) return;
        foreach (var b in panel.GetComponentsInChildren<UiButton>(includeInactive: true))
        {
            if (ActionOf(b.Name) is not { } action) continue;
            _buttons.Add((b, action));
            var keys = KeysFor(action);
            b.Keys.Clear();
            b.Keys.AddRange(keys);
            if (PanelFx.FindChild(b.GameObject, b.Name + "_key")?.GetComponent<UiLabel>() is { } hint) hint.Text = KeyName(keys[0]);
        }
    }

    protected override void Update()
    {
        var input = Scene.GetService<InputState>();
        if (input == null || _buttons.Count == 0) return;
        foreach (var (b, action) in _buttons)
        {
            var (pad, button) = PadMap[action];
            if (input.GetPadDown(pad, button) && b.CanTouch && !b.IsPressed)
            {
                b.Hold();
                _padHeld.Add(b);
            }
            else if (input.GetPadUp(pad, button) && _padHeld.Remove(b)) b.Release();
        }
    }

    public static string KeyName(Key k) => k switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString().ToUpperInvariant(),
    };

    public static string PadName(ControlAction a)
    {
        var (pad, button) = PadMap[a];
        var b = button switch { PadButton.South => "A", PadButton.East => "B", _ => button.ToString().ToUpperInvariant() };
        return $"PAD {pad + 1} {b}";
    }
}
