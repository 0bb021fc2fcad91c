using System.Collections;
using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Menus;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    /// <summary>How one coin animation of the family differs from the others.</summary>
    private sealed record CoinAnimation(float FirstWait, string[] Coins, Vector3 Start, bool ClosesDailyReward = false);

    private static readonly Vector3 CoinTarget = new(5, -7, 0);
    private static readonly CoinAnimation EndGameCoins = new(0.65f, ["endGameWinSprite1", "endGameWinSprite2", "endGameWinSprite3"], new(-370, -310, 0));
    private static readonly CoinAnimation MultiEndCoins = new(0.65f, ["endGameMultiWinSprite1", "endGameMultiWinSprite2", "endGameMultiWinSprite3"], new(-370, -310, 0));
    private static readonly CoinAnimation TournamentMatchCoins = new(0, ["rewAfterAfter1", "rewAfterAfter2", "rewAfterAfter3"], new(-370, -310, 0));
    private static readonly CoinAnimation DailyCoins = new(0, ["dailygoldSpriteWin", "dailygoldSpriteWin2", "dailygoldSpriteWin3"], new(-370, -310, 0), ClosesDailyReward: true);

    public IEnumerator gainGoldAnim(int amount) => CoinRoutine(EndGameCoins, amount);
    public IEnumerator gainGoldAnimMultiEnds(int amount) => CoinRoutine(MultiEndCoins, amount);
    public IEnumerator gainGoldAnimAfterTournamentMatch(int amount) => CoinRoutine(TournamentMatchCoins, amount);
    public IEnumerator gainGoldAnimDailyRew(int amount) => CoinRoutine(DailyCoins, amount);

    /// <summary>Three coins pop up at the lower left and fly to the gold counter; the balance changes at the start.</summary>
    private IEnumerator CoinRoutine(CoinAnimation a, int amount)
    {
        if (a.FirstWait > 0) yield return new WaitForSeconds(a.FirstWait);
        Effects?.bigwingold();
        Store.Add(Keys.currentGold_, amount);
        var c = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            c[i] = Find(a.Coins[i]);
            c[i]?.Transform.MoveLocalToUnscaled(a.Start, 0.05f);
        }
        yield return new WaitForSeconds(0.05f);
        c[0]?.Transform.ScaleToUnscaled(Vector3.One, 0.1f);
        yield return new WaitForSeconds(0.1f);
        c[1]?.Transform.ScaleToUnscaled(Vector3.One, 0.1f);
        yield return new WaitForSeconds(0.1f);
        c[2]?.Transform.ScaleToUnscaled(Vector3.One, 0.1f);
        Effects?.bigwingold();
        c[0]?.Transform.MoveLocalToUnscaled(CoinTarget, 0.5f);
        yield return new WaitForSeconds(0.1f);
        c[1]?.Transform.MoveLocalToUnscaled(CoinTarget, 0.5f);
        yield return new WaitForSeconds(0.1f);
        c[2]?.Transform.MoveLocalToUnscaled(CoinTarget, 0.5f);
        c[0]?.Transform.ScaleToUnscaled(Vector3.Zero, 0.65f);
        yield return new WaitForSeconds(0.15f);
        c[1]?.Transform.ScaleToUnscaled(Vector3.Zero, 0.65f);
        yield return new WaitForSeconds(0.15f);
        c[2]?.Transform.ScaleToUnscaled(Vector3.Zero, 0.65f);
        RefreshGoldLabels();
        if (a.ClosesDailyReward)
        {
            yield return new WaitForSeconds(1.25f);
            Menu?.closeDailyFull();
        }
    }

    /// <summary>The fixture claim: one coin.</summary>
    public IEnumerator gainGoldAnimTournament(int amount)
    {
        Effects?.bigwingold();
        Store.Add(Keys.currentGold_, amount);
        var coin = Find("tournamentgoldSpriteWin")?.Transform;
        coin?.MoveLocalToUnscaled(new Vector3(-440, -310, 0), 0.05f);
        coin?.ScaleToUnscaled(Vector3.One, 0.1f);
        yield return new WaitForSeconds(0.1f);
        coin?.MoveLocalToUnscaled(CoinTarget, 0.5f);
        yield return new WaitForSeconds(0.1f);
        coin?.ScaleToUnscaled(Vector3.Zero, 0.65f);
        RefreshGoldLabels();
    }

    /// <summary>Writes the balance into every gold label of the customization component.</summary>
    public void RefreshGoldLabels() => RefreshGoldLabels(-1);

    private void RefreshGoldLabels(int coinSoundAtLabel)
    {
        var text = Store.Get(Keys.currentGold_).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var custom = Custom;
        if (custom == null) return;
        IList<Moltrane.Platform.Ui.UiLabel> labels = custom.goldBarLabels;
        for (var i = 0; i < labels.Count; i++)
        {
            labels[i].Text = text;
            if (i == coinSoundAtLabel) Effects?.bigwingold();
        }
    }
}

internal static class UnscaledTweens
{
    public static void MoveLocalToUnscaled(this Transform t, Vector3 p, float d) => Moltrane.Platform.Tweening.TweenExtensions.MoveLocalTo(t, p, d).SetUpdate(true);
    public static void ScaleToUnscaled(this Transform t, Vector3 s, float d) => Moltrane.Platform.Tweening.TweenExtensions.ScaleTo(t, s, d).SetUpdate(true);
}
