using System.Collections;
using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Menus;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Match;

/// <summary>
/// The tournament fixture: four flags in a bracket that rise, advance and are crowned by the stored stage, the
/// start buttons, the claim button and the back button.
/// </summary>
public sealed partial class MainScript
{
    /// <summary>One step of a flag move: a wait, or the start of a tween of the flag's local position (which does not wait).</summary>
    private readonly record struct FlagStep(float Wait, Vector3? To = null, float Duration = 0);

    private static FlagStep Wait(float seconds) => new(seconds);
    private static FlagStep To(float x, float y, float duration) => new(0, new Vector3(x, y, 0), duration);

    private static readonly Vector3 FlagHome = new(0, 1, 0);
    private static readonly FlagStep[] RiseSteps = [Wait(0.5f), To(0, 36, 0.5f), Wait(0.5f)];
    private static readonly FlagStep[] AdvanceLeftSteps = AdvanceSteps(-29.5f);
    private static readonly FlagStep[] AdvanceRightSteps = AdvanceSteps(28f);

    /// <summary>The crowning moves of rows 0 to 3 (<see cref="flagMoveWin1"/> to <see cref="flagMoveWin4"/>).</summary>
    private static readonly FlagStep[][] CrownSteps = [Crown(127), Crown(70), Crown(-70), Crown(-128)];

    private static FlagStep[] AdvanceSteps(float x) =>
        [Wait(0.5f), To(0, 36, 0.5f), Wait(1.5f), To(x, 36, 1f), Wait(0.5f), Wait(1f), To(x, 60, 0.5f), Wait(1.5f)];

    private static FlagStep[] Crown(float x) => [Wait(4.5f), To(x, 60, 1f), Wait(1.5f), To(x, 100, 0.5f), Wait(1f)];

    private static readonly string[] FixtureRoutines =
    [
        nameof(flagMove1UpLeft), nameof(flagMove1UpRight), nameof(flagMove1UpLeftWinFirst), nameof(flagMove1UpRightWinFirst),
        nameof(flagMoveWin1), nameof(flagMoveWin2), nameof(flagMoveWin3), nameof(flagMoveWin4),
        nameof(startNumeratorFor1), nameof(startNumeratorFor2),
    ];

    public IEnumerator flagMove1UpLeft(GameObject? flag) => MoveFlag(flag, RiseSteps);
    public IEnumerator flagMove1UpRight(GameObject? flag) => MoveFlag(flag, RiseSteps);
    public IEnumerator flagMove1UpLeftWinFirst(GameObject? flag) => MoveFlag(flag, AdvanceLeftSteps);
    public IEnumerator flagMove1UpRightWinFirst(GameObject? flag) => MoveFlag(flag, AdvanceRightSteps);
    public IEnumerator flagMoveWin1() => CrownRow(0);
    public IEnumerator flagMoveWin2() => CrownRow(1);
    public IEnumerator flagMoveWin3() => CrownRow(2);
    public IEnumerator flagMoveWin4() => CrownRow(3);
    public IEnumerator startNumeratorFor1() => ShowStartLater(fiksturStartbuttonMatch1, 1f);
    public IEnumerator startNumeratorFor2() => ShowStartLater(fiksturStartbuttonMatch2, 2.5f);

    private static IEnumerator MoveFlag(GameObject? flag, FlagStep[] steps)
    {
        foreach (var step in steps)
        {
            if (step.To is { } to) flag?.Transform.MoveLocalTo(to, step.Duration);
            else yield return new WaitForSeconds(step.Wait);
        }
    }

    private IEnumerator CrownRow(int row)
    {
        yield return MoveFlag(FlagRow(row), CrownSteps[row]);
        getRewardButton?.SetActive(true);
    }

    /// <summary>
    /// Shows a start button after a while. Over a won semi-final's result the fixture's own final button takes the place
    /// of the result's (both start the final; two would say the same thing twice) and leaves its MENU beside it.
    /// </summary>
    private IEnumerator ShowStartLater(GameObject? button, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (button == null) yield break;
        _startHome ??= button.Transform.LocalPosition;
        var home = _startHome.Value;
        if (startSecondMatchAfterFirstWininTournament is { ActiveSelf: true } resultStart)
        {
            button.Transform.LocalPosition = home with { X = resultStart.Transform.LocalPosition.X };
            resultStart.SetActive(false);
        }
        else button.Transform.LocalPosition = home;
        button.SetActive(true);
    }

    // where the start buttons sit on a fixture opened from the menus (both share the row's centre)
    private System.Numerics.Vector3? _startHome;

    private GameObject? FlagRow(int row) => row < cflag_rows.Count ? cflag_rows[row] : null;

    private void StopFixtureRoutines()
    {
        foreach (var name in FixtureRoutines) StopCoroutine(name);
    }

    // ---------------------------------------------------------------- opening and closing

    /// <summary>Opens the fixture and animates it for the stored stage.</summary>
    public void FixturStarting()
    {
        ResolveTournamentScene();
        // a fixture opened again must not finish the moves (and show the claim) of an earlier opening
        StopFixtureRoutines();
        FixturOpen();
        if (RunningCup is { } cup)
        {
            PanelFx.SetText(Find(Names.fixtureTitle), cup.Title);
            PanelFx.SetText(champLabel, cup.Champion);
            PanelFx.SetText(runnerupLabel, cup.RunnerUp);
            if (fixCupSprite?.GetComponent<UiSprite>() is { } s) s.Color = cup.FixtureCup;
        }
        PutFlagsHome();
        ShowOutcome(null);

        // the winner of the other semi-final: row 3 when "sagAltKazanan" is 1, else row 2
        var rightWon = Store.Get(Keys.sagAltKazanan) == 1;
        var otherRow = rightWon ? 3 : 2;
        void AdvanceOther()
        {
            if (rightWon) StartCoroutine(flagMove1UpLeftWinFirst(FlagRow(3)), nameof(flagMove1UpLeftWinFirst));
            else StartCoroutine(flagMove1UpRightWinFirst(FlagRow(2)), nameof(flagMove1UpRightWinFirst));
        }
        void CrownOther() => StartCrown(otherRow);

        var stage = Store.Get(Keys.tournamentMatchStatus);
        if (stage == 0)
        {
            StartCoroutine(flagMove1UpLeft(FlagRow(0)), nameof(flagMove1UpLeft));
            StartCoroutine(flagMove1UpRight(FlagRow(1)), nameof(flagMove1UpRight));
            StartCoroutine(startNumeratorFor1(), nameof(startNumeratorFor1));
        }
        else if (stage == 1 && Store.Get(Keys.tournament_firstMatch_Status) == 1)
        {
            StartCoroutine(flagMove1UpRightWinFirst(FlagRow(0)), nameof(flagMove1UpRightWinFirst));
            AdvanceOther();
            StartCoroutine(startNumeratorFor2(), nameof(startNumeratorFor2));
        }
        else if (stage == 1)
        {
            var amount = RunningCup?.SemiFinalLoss;
            if (amount != null) WriteClaim(getRewardText_afterEndTournamentFirstLoss, amount);
            ShowOutcome(getRewardText_afterEndTournamentFirstLoss);
            StartCoroutine(flagMove1UpLeftWinFirst(FlagRow(1)), nameof(flagMove1UpLeftWinFirst));
            AdvanceOther();
            // the final the player is out of: a coin toss between the two finalists
            if (Scene.Random.Range(0, 2) == 0) StartCrown(1);
            else CrownOther();
        }
        else if (stage == 2 && Store.Get(Keys.tournament_secondMatch_Status) == 1)
        {
            if (RunningCup is { } won)
            {
                Store.Set(won.CompletedKey, 1);
                Log.Info(won.Number + " - " + won.Champion);
                WriteClaim(getRewardText_afterEndTournament, won.Champion);
            }
            ShowOutcome(getRewardText_afterEndTournament);
            StartCoroutine(flagMove1UpRightWinFirst(FlagRow(0)), nameof(flagMove1UpRightWinFirst));
            AdvanceOther();
            StartCrown(0);
        }
        else if (stage == 2)
        {
            var amount = RunningCup?.RunnerUp;
            if (amount != null) WriteClaim(getRewardText_afterEndTournamentSecLoss, amount);
            ShowOutcome(getRewardText_afterEndTournamentSecLoss);
            StartCoroutine(flagMove1UpRightWinFirst(FlagRow(0)), nameof(flagMove1UpRightWinFirst));
            AdvanceOther();
            CrownOther();
        }
    }

    private void StartCrown(int row)
    {
        switch (row)
        {
            case 0: StartCoroutine(flagMoveWin1(), nameof(flagMoveWin1)); break;
            case 1: StartCoroutine(flagMoveWin2(), nameof(flagMoveWin2)); break;
            case 2: StartCoroutine(flagMoveWin3(), nameof(flagMoveWin3)); break;
            default: StartCoroutine(flagMoveWin4(), nameof(flagMoveWin4)); break;
        }
    }

    /// <summary>The amount goes into the outcome's own text and into the claim button's text.</summary>
    private void WriteClaim(GameObject? outcomeText, string amount)
    {
        PanelFx.SetText(outcomeText, amount);
        PanelFx.SetText(getRewardText, amount);
    }

    /// <summary>Of the three outcome texts only the one of this outcome is shown (its parent line); null hides all.</summary>
    private void ShowOutcome(GameObject? shown)
    {
        foreach (var text in new[] { getRewardText_afterEndTournament, getRewardText_afterEndTournamentSecLoss, getRewardText_afterEndTournamentFirstLoss })
        {
            var line = text?.Transform.Parent?.GameObject;
            if (line != null && line != getRewardButton && line != fixturPanel) line.SetActive(text == shown);
        }
    }

    /// <summary>Flags back on their starting line, each showing its country's flag and name.</summary>
    private void PutFlagsHome()
    {
        var code = Store.Get(Keys.currentCountry);
        var ids = new[] { Store.Get(Keys.currentCountry_id), Store.Get(Keys.oppCountry_id1), Store.Get(Keys.oppCountry_id2), Store.Get(Keys.oppCountry_id3) };
        for (var row = 0; row < 4; row++)
        {
            var flag = FlagRow(row);
            if (flag == null) continue;
            flag.Transform.MoveLocalTo(FlagHome, 0.01f);
            var id = ids[row];
            var valid = id >= 0 && id < countriesIOC.Count;
            if (!valid) Log.Warn($"fixture row {row}: country index {id} is outside the list");
            PanelFx.SetSprite(flag, row == 0 ? code : valid ? countriesIOC[id] : "");
            PanelFx.SetText(Find(Names.FixtureCountry(row)), valid && id < countries.Count ? countries[id] : "");
        }
    }

    public void FixturOpen()
    {
        ResolveTournamentScene();
        fiksturbackbuttonOpen();
        backMenuButtonAfterWin?.SetActive(false);
        startSecondMatchAfterFirstWininTournament?.SetActive(false);
        HideResultButtons();
        HideFixtureStartAndClaim();
        OpenFlagged(fixturPanel, ref inFixtureOpenFlag);
    }

    public void FixturClose()
    {
        ResolveTournamentScene();
        StopFixtureRoutines();
        HideFixtureStartAndClaim();
        CloseFlagged(fixturPanel, ref inFixtureOpenFlag);
    }

    /// <summary>The fixture's back button: back to the tournament screen.</summary>
    public void fixturBack()
    {
        FixturClose();
        Menu?.playerTournamentMode();
    }

    public void fiksturbackbuttonOpen() => BackButtonLive(true);
    public void fiksturbackbuttonClose() => BackButtonLive(false);

    private void BackButtonLive(bool live)
    {
        var back = fiksturbackButton ?? Find(Names.fiksturbackButton);
        PanelFx.SetClickable(back, live);
        PanelFx.SetAlpha(back, live ? 1 : 0);
    }

    private void HideFixtureStartAndClaim()
    {
        fiksturStartbuttonMatch1?.SetActive(false);
        fiksturStartbuttonMatch2?.SetActive(false);
        getRewardButton?.SetActive(false);
    }

    private void HideResultButtons()
    {
        getRewardAfterFirstLoseinTournament?.SetActive(false);
        getRewardAfterSecondWininTournament?.SetActive(false);
        getRewardAfterSecondLoseinTournament?.SetActive(false);
        startSecondMatchAfterFirstWininTournament?.SetActive(false);
        backMenuButtonAfterWin?.SetActive(false);
    }
}
