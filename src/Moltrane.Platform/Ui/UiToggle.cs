using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Ui;

/// <summary>A two-state switch; clicking its button flips it.</summary>
public sealed class UiToggle : Component
{
    private bool _value;

    public bool Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            _value = value;
            try { Changed?.Invoke(value); }
            catch (Exception e) { Log.Error($"toggle {GameObject.Name}: {e}"); }
        }
    }

    /// <summary>Sets the value without raising <see cref="Changed"/>.</summary>
    public void SetSilently(bool value) => _value = value;

    public event Action<bool>? Changed;
}
