namespace Moltrane.Game.Ads;

/// <summary>Identifiers of the ads account and the promoted game: settings, not code.</summary>
public static class AdsSettings
{
    public static string AndroidGameId { get; set; } = Environment.GetEnvironmentVariable("MOLTRANE_ADS_ANDROID_ID") ?? "moltrane-android";
    public static string IosGameId { get; set; } = Environment.GetEnvironmentVariable("MOLTRANE_ADS_IOS_ID") ?? "moltrane-ios";
    /// <summary>The promoted game's store page; the store button opens only this address, never one from the feed.</summary>
    public static string PromotedGameStoreUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.moltrane.penalty";
}
