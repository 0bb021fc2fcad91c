using Moltrane.Game.GameState;
using Moltrane.Platform.Netplay;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Online.Friend;

/// <summary>Friend matches are unranked and free: no points and no fee; a win pays the gold of an offline win.</summary>
public static class FriendRewards
{
    public const int WinGold = 50;

    /// <summary>Credits the local player's win (if it is one) to their own store; returns the gold paid.</summary>
    public static int Apply(PrefStore store, Side local, Side winner)
    {
        if (local != winner) return 0;
        store.Set(Keys.currentGold_, store.Get(Keys.currentGold_) + WinGold);
        return WinGold;
    }
}
