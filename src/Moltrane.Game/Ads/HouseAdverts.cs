/*
 * Replaces the contents of the local ads service's advert list, in place, with a fixed set written
 * out here.
 */
using Moltrane.Platform;
using Moltrane.Platform.Services;

namespace Moltrane.Game.Ads;

/// <summary>What the local ads service advertises between matches: the game's own modes and cups.</summary>
public static class HouseAdverts
{
    public static void Fill(LocalAdsService ads)
    {
        // Emptying the list first lets a repeated call end with the same six adverts instead of
        // twelve; adverts added earlier by other code are dropped too.
        ads.HouseAdverts.Clear();
        // Prizes and country counts are plain text here, so a changed cup reward needs its line
        // edited by hand.
        ads.HouseAdverts.AddRange(new HouseAdvert[]
        {
            new("THE AMATEUR CUP", "Four countries, two matches, 250 gold for the champion", "cup", Color.Hex("ba7d12")),
            new("THE SENIOR CUP", "Beat the amateurs first. The champion takes 600 gold", "cup", Color.Hex("fbfbfb")),
            new("THE LEGEND CUP", "Only for senior champions: 1500 gold to the winner", "cup", Color.Hex("dcff00")),
            new("ONLINE ROOMS", "Climb the season's board against real nicknames", "ball", Color.White),
            new("THE WORLD CUP", "Pick one of 48 countries and play today's match", "ball", Color.White),
            new("FORTY JERSEYS", "Stripes, hoops, sashes: dress both sides with your gold", "jerseyIcon7", Color.White),
        });
    }
}
