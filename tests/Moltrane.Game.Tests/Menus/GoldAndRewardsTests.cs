/*
 * Checks the gold payouts of the menu: the rewarded video, the daily reward calendar and the
 * screen that claims from it. The calendar is driven either alone, with an in-memory store and a
 * clock moved by hand, or inside a MenuSceneFixture that gets it as a scene service. Payouts in
 * the scene are spread over frames, so these tests let time run before they read the balance from
 * the store. The hand-moved clock does not follow the frames, so the calendar day stays put while
 * the scene runs.
 */
using Moltrane.Game.Menus;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Tests.Menus;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    /// <summary>
    /// With UTC as the local zone, GetLocalNow gives the same date as Now, so day changes do not
    /// depend on the machine that runs the tests.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public void Days(double d) => Now = Now.AddDays(d);
}

public sealed class GoldAndRewardsTests
{
    [Fact]
    public void RewardedVideo_PaysExactly120_InTenSteps()
    {
        using var f = new MenuSceneFixture();
        var before = f.Store.GetInt("currentGold_");
        f.M.scclaimgold();
        f.Seconds(0.35f);
        var partway = f.Store.GetInt("currentGold_");
        // A tenth of 120 is 12, so the bounds accept one to three steps after 0.35 seconds: the
        // payout has begun but is not yet complete.
        Assert.InRange(partway - before, 12, 36);
        f.Seconds(3f);
        Assert.Equal(before + 120, f.Store.GetInt("currentGold_"));
        Assert.Equal((before + 120).ToString(), f.Text(Customization.GoldLabelName));
    }

    [Fact]
    public void RewardedVideo_ClosesTheNotEnoughGoldPanels()
    {
        using var f = new MenuSceneFixture();
        f.M.insuffGoldOpen();
        f.M.inGoldPanelOpen();
        f.Seconds(0.4f);
        Assert.True(f.Obj("insuffPanel").ActiveSelf);
        f.M.scclaimgold();
        f.Seconds(0.4f);
        Assert.False(f.M.insufficientGoldOpenFlag);
        Assert.False(f.M.inClickGoldOpenFlag);
        Assert.False(f.Obj("insuffPanel").ActiveSelf);
        Assert.False(f.Obj("clickGoldPanel").ActiveSelf);
    }

    [Fact]
    public void Calendar_PaysOncePerDay_RisesDayByDay_AndRestartsAfterAMissedDay()
    {
        var store = PrefStore.InMemory();
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero));
        var cal = new DailyRewardCalendar(store, clock);
        var paid = new List<int>();
        Assert.True(cal.Claim(paid.Add));
        // A refused claim must also leave the callback alone; an extra call would put a further
        // amount into the list compared at the end.
        Assert.False(cal.Claim(paid.Add));
        clock.Now = clock.Now.AddHours(14.5); // 23:30 the same day
        Assert.False(cal.CanClaim);
        // It is now 00:30 on the 24th, 15.5 hours after the first claim, so the change of date
        // counts and not a full 24 hours.
        clock.Now = clock.Now.AddHours(1); // just after midnight
        Assert.True(cal.Claim(paid.Add));
        clock.Days(1);
        Assert.True(cal.Claim(paid.Add));
        // The last claim was on the 25th and the clock now shows the 27th, so the run is broken
        // and the pay drops back from 75 to 25.
        clock.Days(2); // a day missed
        Assert.True(cal.Claim(paid.Add));
        Assert.Equal([25, 50, 75, 25], paid);
    }

    [Fact]
    public void Calendar_AfterTheSeventhDay_StartsAgain()
    {
        var store = PrefStore.InMemory();
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
        var cal = new DailyRewardCalendar(store, clock);
        var paid = new List<int>();
        // Eight claims on eight days running, one more than the seven amounts, so the last one
        // shows the wrap from 300 to 25.
        for (var d = 0; d < 8; d++)
        {
            Assert.True(cal.Claim(paid.Add));
            clock.Days(1);
        }
        Assert.Equal([25, 50, 75, 100, 150, 200, 300, 25], paid);
        Assert.True(store.HasKey(DailyRewardCalendar.LastClaimKey));
    }

    [Fact]
    public void DailyScreenClaim_GoesThroughClaimclaim_AndPaysTheDaysAmount()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero));
        var store = PrefStore.InMemory();
        // The calendar goes in through the hook that runs before the scene is built, and it shares
        // the fixture's store, so claim date and gold lie in the same place.
        using var f = new MenuSceneFixture(store, before: s => s.SetService(new DailyRewardCalendar(store, clock)));
        var before = store.GetInt("currentGold_");
        f.Click("dailyRewardButton");
        Assert.True(f.M.dailyRewardOpenFlag);
        f.Seconds(0.4f);
        f.Click("dailyClaimButton");
        // The screen is locked open while the coins are paid; four seconds later it has unlocked
        // and closed itself.
        Assert.False(f.M.dailyRewardcanClosable);
        Assert.Contains("[FFff00]25 [-]COINS", f.Text("dailyrewLabelAmounthtext1"));
        f.Seconds(4f);
        Assert.Equal(before + 25, store.GetInt("currentGold_"));
        Assert.True(f.M.dailyRewardcanClosable);
        Assert.False(f.M.dailyRewardOpenFlag);
        // a second claim the same day pays nothing
        f.M.dailyRewPanelOpen();
        f.Seconds(0.4f);
        Assert.False(f.Obj("dailyClaimButton").GetComponent<Moltrane.Platform.Ui.UiButton>()!.ColliderEnabled);
        // Calls the handler directly, past the button whose collider is off, to show that a
        // repeated claim is refused even without the button's own block.
        f.Scene.FindComponentOfType<DailyRewardScreen>()!.dailyClaimButton();
        f.Seconds(4f);
        Assert.Equal(before + 25, store.GetInt("currentGold_"));
    }
}
