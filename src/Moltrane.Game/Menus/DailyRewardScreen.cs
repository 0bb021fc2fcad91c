using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>
/// The daily reward screen inside the daily reward panel: seven day tiles from the calendar, today's highlighted,
/// and the claim button, which hands the prize to the main menu's <c>claimclaim</c>.
/// </summary>
public sealed class DailyRewardScreen : Component
{
    private static readonly Color Claimed = new(0.35f, 0.8f, 0.4f, 0.9f);
    private static readonly Color Today = new(0.96f, 0.76f, 0.26f, 1f);
    private static readonly Color Later = new(1f, 1f, 1f, 0.18f);

    public DailyRewardCalendar? Calendar { get; private set; }

    protected override void Awake()
    {
        Calendar = Scene.GetService<DailyRewardCalendar>();
        if (Calendar == null)
        {
            Calendar = new DailyRewardCalendar(Scene.Service<PrefStore>());
            Scene.SetService(Calendar);
        }
    }

    protected override void OnEnable() => Refresh();

    // The screen's group is made touchable as a whole when it fades in; the claim button stays off once claimed.
    protected override void LateUpdate()
    {
        if (Calendar == null || Find(Names.dailyClaimButton)?.GetComponent<UiButton>() is not { } b) return;
        if (b.ColliderEnabled && !Calendar.CanClaim) Refresh();
    }

    /// <summary>The claim button.</summary>
    public void dailyClaimButton()
    {
        if (Calendar == null) return;
        var menu = GameRefs.Of(Scene).Menu;
        if (!Calendar.Claim(amount => menu?.claimclaim(amount))) Log.Info("daily reward already claimed today");
        Refresh();
    }

    public void Refresh()
    {
        if (Calendar == null) return;
        var claimed = Calendar.ClaimedInStreak;
        var can = Calendar.CanClaim;
        var next = Calendar.NextDayIndex;
        for (var d = 0; d < Calendar.DayCount; d++)
        {
            var tile = Find(Names.dailyDayTile + d)?.GetComponent<UiSprite>();
            if (tile != null) tile.Color = d < claimed && !(can && d >= next) ? Claimed : can && d == next ? Today : Later;
            PanelFx.SetText(Find(Names.dailyDayAmount + d), Calendar.Prizes[d].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var button = Find(Names.dailyClaimButton);
        PanelFx.SetClickable(button, can);
        PanelFx.SetAlpha(button, can ? 1f : 0.4f);
        PanelFx.SetText(Find(Names.dailyClaimLabel), can ? $"CLAIM {Calendar.TodayPrize}" : "COME BACK TOMORROW");
    }

    /// <summary>For the menu's badge: something to claim today.</summary>
    public bool HasPrize => Calendar?.CanClaim ?? false;
}
