using Moltrane.Platform.Storage;

namespace Moltrane.Platform.Services;

/// <summary>
/// The daily-reward calendar: seven days of rising prizes, one claim per calendar day (local time), and a streak that
/// starts again from day 1 after a missed day or after day 7. It remembers the last claim in two store keys of its own.
/// The clock is injectable, so tests can walk through days. Main thread only.
/// </summary>
public sealed class DailyRewardCalendar(PrefStore store, TimeProvider? clock = null)
{
    /// <summary>Store key: the calendar day of the last claim, as days since 0001-01-01, plus one (0 = never).</summary>
    public const string LastClaimKey = "dailyRewardLastClaimDay";
    /// <summary>Store key: how many days in a row have been claimed, ending with the last claim (1..7).</summary>
    public const string StreakKey = "dailyRewardStreak";

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    /// <summary>The prize of each day of the streak, in gold.</summary>
    public IReadOnlyList<int> Prizes { get; } = [25, 50, 75, 100, 150, 200, 300];

    public int DayCount => Prizes.Count;

    private int Today => DateOnly.FromDateTime(_clock.GetLocalNow().DateTime).DayNumber + 1;

    /// <summary>True when today's prize has not been claimed yet.</summary>
    public bool CanClaim => store.GetInt(LastClaimKey) < Today;

    /// <summary>The streak day (0-based) that the next claim pays: today's if claimable, else tomorrow's when claimed on time.</summary>
    public int NextDayIndex
    {
        get
        {
            var last = store.GetInt(LastClaimKey);
            var streak = store.GetInt(StreakKey);
            if (last == 0 || streak <= 0) return 0;
            var today = Today;
            // Claimed today: the next claim is tomorrow's, continuing the streak.
            if (last >= today) return streak % DayCount;
            // Claimed yesterday: today continues the streak; any longer gap starts again.
            return last == today - 1 ? streak % DayCount : 0;
        }
    }

    /// <summary>The number of days of the current streak already claimed and still alive (0..7).</summary>
    public int ClaimedInStreak
    {
        get
        {
            var last = store.GetInt(LastClaimKey);
            var streak = Math.Clamp(store.GetInt(StreakKey), 0, DayCount);
            if (last == 0) return 0;
            var today = Today;
            if (last >= today) return streak;
            return last == today - 1 && streak < DayCount ? streak : 0;
        }
    }

    public int TodayPrize => Prizes[NextDayIndex];

    /// <summary>
    /// Claims today's prize: records the day and streak, then calls <paramref name="pay"/> with the amount. Returns
    /// false, and pays nothing, when today has already been claimed.
    /// </summary>
    public bool Claim(Action<int> pay)
    {
        if (!CanClaim) return false;
        var index = NextDayIndex;
        store.SetInt(LastClaimKey, Today);
        store.SetInt(StreakKey, index + 1);
        pay(Prizes[index]);
        return true;
    }
}
