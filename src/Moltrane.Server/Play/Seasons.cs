namespace Moltrane.Server.Play;

/// <summary>A season: its number (named "1", "2", ...) and the whole days left after today.</summary>
internal readonly record struct SeasonInfo(long Number, int DaysLeft);

/// <summary>Seasons of a fixed number of days following each other from a configured start.</summary>
internal static class Seasons
{
    public static SeasonInfo At(DateTimeOffset now, DateTime start, int seasonDays)
    {
        var startUtc = DateTime.SpecifyKind(start, start.Kind == DateTimeKind.Unspecified ? DateTimeKind.Utc : start.Kind).ToUniversalTime();
        var elapsedDays = (long)Math.Floor((now.UtcDateTime - startUtc).TotalDays);
        if (elapsedDays < 0)
            return new SeasonInfo(1, seasonDays - 1); // before the first season: show season 1 in full
        var number = elapsedDays / seasonDays + 1;
        var dayInSeason = (int)(elapsedDays % seasonDays);
        return new SeasonInfo(number, seasonDays - 1 - dayInSeason);
    }
}
