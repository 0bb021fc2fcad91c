using Moltrane.Platform.Storage;

namespace Moltrane.Game.GameState;

/// <summary>An integer key of the store. A key that was never written reads 0.</summary>
public readonly record struct IntKey(string Name)
{
    public int Get(PrefStore store) => store.GetInt(Name);
    public void Set(PrefStore store, int value) => store.SetInt(Name, value);

    /// <summary>Reads, adds and writes back in one step (the counters and the gold balance work this way).</summary>
    public int Add(PrefStore store, int amount)
    {
        var v = store.GetInt(Name) + amount;
        store.SetInt(Name, v);
        return v;
    }

    public override string ToString() => Name;
}

/// <summary>A text key of the store. A key that was never written reads "".</summary>
public readonly record struct TextKey(string Name)
{
    public string Get(PrefStore store) => store.GetString(Name);
    public void Set(PrefStore store, string value) => store.SetString(Name, value ?? "");
    public override string ToString() => Name;
}

/// <summary>Typed access, so call sites read <c>store.Get(Keys.currentGold_)</c>.</summary>
public static class PrefStoreKeyExtensions
{
    public static int Get(this PrefStore store, IntKey key) => store.GetInt(key.Name);
    public static void Set(this PrefStore store, IntKey key, int value) => store.SetInt(key.Name, value);
    public static int Add(this PrefStore store, IntKey key, int amount) => key.Add(store, amount);
    public static string Get(this PrefStore store, TextKey key) => store.GetString(key.Name);
    public static void Set(this PrefStore store, TextKey key, string value) => store.SetString(key.Name, value ?? "");
}
