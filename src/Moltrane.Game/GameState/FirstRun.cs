using Moltrane.Platform.Storage;

namespace Moltrane.Game.GameState;

/// <summary>
/// First-launch set-ups guarded by a marker key: the set-up runs only while the marker reads 0 and then writes the
/// marker 1, so a second launch (or a second call in the same launch) changes nothing.
/// </summary>
public static class FirstRun
{
    /// <summary>True (and the set-up has run) when this was the first time for <paramref name="marker"/>.</summary>
    public static bool Once(PrefStore store, IntKey marker, Action setUp)
    {
        if (store.Get(marker) != 0) return false;
        setUp();
        store.Set(marker, 1);
        return true;
    }
}
