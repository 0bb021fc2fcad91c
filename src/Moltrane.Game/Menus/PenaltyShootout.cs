using System.Collections;
using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Players;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>
/// Penalty mode: a shoot-out of five shots a side with the match's own bodies and button. The human's striker
/// shoots at the computer's keeper, then the computer's striker at the human's keeper; the one button (Space or A,
/// or the on-screen button) drives whichever Blue player is in play. Level after five each, it goes to sudden death.
/// </summary>
public sealed class PenaltyShootout : Component
{
    public const int ShotsEach = 5;
    public const int MaxRounds = 15;
    /// <summary>How long a shot may take before it counts as missed.</summary>
    public float shotSeconds = 8f;
    /// <summary>Distances from the centre line along the shooting direction: striker, ball, keeper; and the ball's drop height.</summary>
    public float shooterZ = 6f, ballZ = 7f, keeperZ = 9f, ballDropY = 5.85f;

    public bool Running { get; private set; }
    public int BlueGoals { get; private set; }
    public int RedGoals { get; private set; }
    public int ShotsTaken { get; private set; }
    /// <summary>Results so far, in order: (blue shooting, scored).</summary>
    public List<(bool Blue, bool Scored)> Results { get; } = new();
    /// <summary>"" while undecided, else "blue" or "red".</summary>
    public string Winner { get; private set; } = "";

    private MainScript? _m;
    private bool _blueShooting;
    private GameObject? _humanPlayer;
    private bool _held;
    private bool _ownInput;

    /// <summary>
    /// The goal mouths as the pitch builds them: 4.34 wide, the crossbar 3 up, the mouth 1.2 in front of each goal
    /// object (Blue's at z -9.3, Red's at 9.19); a ball counts once its centre is past the mouth by its radius.
    /// </summary>
    private const float GoalHalfWidth = 2.17f, GoalHeight = 3.1f, BlueLine = -9.53f, RedLine = 9.42f;

    public void Begin()
    {
        _m = GameRefs.Of(Scene).Match;
        StopAllCoroutines();
        BlueGoals = RedGoals = ShotsTaken = 0;
        Results.Clear();
        Winner = "";
        Running = true;
        var hud = Find(Names.penaltyHud);
        hud?.SetActive(true);
        PanelFx.Fade(hud, 1f, 0.2f);
        Find(Names.penaltyResultPanel)?.SetActive(false);
        // The match's penalty control panel already turns the one button into presses; without one, read it here.
        _ownInput = Find(Names.penaltyMode_oneButtonMode)?.GetComponentInChildren<UiButton>(includeInactive: true) == null;
        Find(Names.penaltyShotButton)?.SetActive(_ownInput);
        UpdateHud("");
        StartCoroutine(ShootOut(), "penaltyShootOut");
    }

    /// <summary>Leaves the shoot-out (its menu button, or the match being left another way).</summary>
    public void Stop()
    {
        if (!Running && Winner.Length == 0) return;
        Running = false;
        StopAllCoroutines();
        ReleaseHuman();
        PanelFx.Close(this, Find(Names.penaltyHud), 0.2f, 0.2f);
        Find(Names.penaltyResultPanel)?.SetActive(false);
    }

    /// <summary>The result panel's menu button.</summary>
    public void penaltyBackToMenu()
    {
        Stop();
        Winner = "";
        _m?.resetAllVariablesForQuit();
        GetComponent<MainMenuScript>()?.turnToMainMenu();
    }

    /// <summary>The on-screen shot button: press and release like the match button.</summary>
    public void penaltyButtonHold()
    {
        if (!Running || _humanPlayer == null || _held) return;
        _held = true;
        Hold(_humanPlayer);
    }

    public void penaltyButtonRelease()
    {
        if (!_held) return;
        ReleaseHuman();
    }

    protected override void Update()
    {
        if (!Running) return;
        if (_m != null && !_m._penaltymode)
        {
            // The match controller left penalty mode (menu from the pause panel): end quietly.
            Stop();
            return;
        }
        var input = Scene.GetService<InputState>();
        if (input == null || !_ownInput) return;
        var down = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.A) || input.GetPadDown(0, PadButton.South);
        var up = input.GetKeyUp(Key.Space) || input.GetKeyUp(Key.A) || input.GetPadUp(0, PadButton.South);
        if (down) penaltyButtonHold();
        if (up) penaltyButtonRelease();
    }

    private IEnumerator ShootOut()
    {
        for (var round = 0; round < MaxRounds; round++)
        {
            yield return Shot(blue: true);
            if (Decided(round)) break;
            yield return Shot(blue: false);
            if (Decided(round)) break;
        }
        Running = false;
        if (Winner.Length == 0) Winner = BlueGoals >= RedGoals ? "blue" : "red";
        // the result card says who won; the banner line would sit on the card's title
        UpdateHud("");
        var result = Find(Names.penaltyResultPanel);
        PanelFx.SetText(Find(Names.penaltyResultLabel), Winner == "blue" ? "YOU WIN THE SHOOT-OUT" : "THE CPU WINS THE SHOOT-OUT");
        PanelFx.SetText(Find(Names.penaltyResultScore), $"{BlueGoals} - {RedGoals}");
        PanelFx.Open(result);
    }

    /// <summary>True once one side cannot be caught (within the first five) or leads after a full sudden-death pair.</summary>
    private bool Decided(int round)
    {
        var blueTaken = Results.Count(static r => r.Blue);
        var redTaken = Results.Count(static r => !r.Blue);
        if (round < ShotsEach)
        {
            var blueLeft = ShotsEach - blueTaken;
            var redLeft = ShotsEach - redTaken;
            if (BlueGoals > RedGoals + redLeft) Winner = "blue";
            else if (RedGoals > BlueGoals + blueLeft) Winner = "red";
        }
        else if (blueTaken == redTaken && BlueGoals != RedGoals) Winner = BlueGoals > RedGoals ? "blue" : "red";
        return Winner.Length > 0;
    }

    private IEnumerator Shot(bool blue)
    {
        _blueShooting = blue;
        var shooter = Find(blue ? Names.BluePlayer2 : Names.RedPlayer2);
        var keeper = Find(blue ? Names.RedPlayer1 : Names.BluePlayer1);
        var dir = blue ? 1f : -1f;
        Place(shooter, new Vector3(0, 0.36f, shooterZ * dir));
        Place(keeper, new Vector3(0, 0.36f, keeperZ * dir));
        // the two figures not in this shot stand aside: the other keeper and the other striker
        Place(Find(blue ? Names.BluePlayer1 : Names.RedPlayer1), new Vector3(7.5f, 0.36f, -2f * dir));
        Place(Find(blue ? Names.RedPlayer2 : Names.BluePlayer2), new Vector3(-7.5f, 0.36f, -3f * dir));
        _humanPlayer = blue ? shooter : keeper;
        var cpu = blue ? keeper : shooter;
        ReleaseHuman();
        UpdateHud(blue ? "YOUR SHOT" : "SAVE IT!");
        yield return new WaitForSeconds(0.1f);
        var ball = Find(Names.SoccerBall);
        if (ball != null) Serve(ball, new Vector3(0.23f, ballDropY, ballZ * dir));
        var cpuRoutine = StartCoroutine(blue ? CpuKeeper(cpu, ball, dir) : CpuShooter(cpu), "penaltyCpu");
        var t = 0f;
        var scored = false;
        while (t < shotSeconds)
        {
            t += Time.DeltaTime;
            if (ball != null)
            {
                var p = ball.Transform.Position;
                var crossed = blue ? p.Z > RedLine : p.Z < BlueLine;
                if (crossed && MathF.Abs(p.X) < GoalHalfWidth && p.Y < GoalHeight)
                {
                    scored = true;
                    break;
                }
                // wide, over, or back past the shooter's own half: the chance is gone
                if (crossed || MathF.Abs(p.X) > 9f || p.Z * dir < -1f) break;
            }
            yield return null;
        }
        StopCoroutine(cpuRoutine);
        if (cpu != null) Release(cpu);
        ReleaseHuman();
        if (blue) BlueGoals += scored ? 1 : 0;
        else RedGoals += scored ? 1 : 0;
        ShotsTaken++;
        Results.Add((blue, scored));
        UpdateHud(scored ? "GOAL!" : blue ? "SAVED!" : "GREAT SAVE!");
        if (GameRefs.Of(Scene).Effects is { } fx)
        {
            if (scored) fx.PlayhakemDudukKisa();
            else fx.PlayClick();
        }
        yield return new WaitForSeconds(1.4f);
    }

    /// <summary>The computer's striker taps like a player would once the served ball drops.</summary>
    private IEnumerator CpuShooter(GameObject? cpu)
    {
        if (cpu == null) yield break;
        yield return new WaitForSeconds(Scene.Random.Range(0.9f, 1.3f));
        while (true)
        {
            Hold(cpu);
            yield return new WaitForSeconds(Scene.Random.Range(0.15f, 0.3f));
            Release(cpu);
            yield return new WaitForSeconds(Scene.Random.Range(0.25f, 0.55f));
        }
    }

    /// <summary>The computer's keeper dives when the ball comes near, and not every time.</summary>
    private IEnumerator CpuKeeper(GameObject? cpu, GameObject? ball, float dir)
    {
        if (cpu == null || ball == null) yield break;
        while (true)
        {
            var near = MathF.Abs(ball.Transform.Position.Z - cpu.Transform.Position.Z) < 3.2f;
            if (near && Scene.Random.Value < 0.45f)
            {
                Hold(cpu);
                yield return new WaitForSeconds(Scene.Random.Range(0.15f, 0.3f));
                Release(cpu);
                yield return new WaitForSeconds(Scene.Random.Range(0.5f, 0.9f));
            }
            else yield return new WaitForSeconds(0.1f);
        }
    }

    private void ReleaseHuman()
    {
        if (_held && _humanPlayer != null) Release(_humanPlayer);
        _held = false;
    }

    private static void Hold(GameObject player) => player.GetComponent<PlayerController2>()?.KickHold();

    private static void Release(GameObject player) => player.GetComponent<PlayerController2>()?.KickRelease();

    private static void Place(GameObject? player, Vector3 at)
    {
        if (player == null) return;
        player.GetComponent<PlayerController2>()?.resetPlayerPhysicsValues();
        player.Transform.Position = at;
        StopBody(player);
    }

    /// <summary>The match's serve: the ball stops dead, hangs on its spot, blinks and drops (the ball's own fade).</summary>
    private static void Serve(GameObject ball, Vector3 at)
    {
        if (ball.GetComponent<Moltrane.Platform.Physics.Components.Rigidbody>() is { } rb)
        {
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = false;
            rb.Rotation = Quaternion.Identity;
            rb.Position = at;
        }
        ball.Transform.Position = at;
        if (ball.GetComponent<ballStart>() is not { } serve) return;
        serve.stopFade();
        serve.startFade();
        serve.balllastHitTagName = "";
    }

    /// <summary>Zeroes the speeds of whatever body component the object carries.</summary>
    private static void StopBody(GameObject go)
    {
        foreach (var c in go.Components)
        {
            var t = c.GetType();
            foreach (var name in new[] { "Velocity", "AngularVelocity", "velocity", "angularVelocity" })
                if (t.GetProperty(name) is { CanWrite: true } p && p.PropertyType == typeof(Vector3)) p.SetValue(c, Vector3.Zero);
        }
    }

    private void UpdateHud(string message)
    {
        PanelFx.SetText(Find(Names.penaltyMessage), message);
        PanelFx.SetText(Find(Names.penaltyScore), $"{BlueGoals} - {RedGoals}");
        MarkShots(blue: true);
        MarkShots(blue: false);
    }

    // a side's marks show its last five shots (sudden death rolls them on)
    private void MarkShots(bool blue)
    {
        var shots = Results.Where(r => r.Blue == blue).ToList();
        var shown = shots.Skip(Math.Max(0, shots.Count - ShotsEach)).ToList();
        for (var i = 0; i < ShotsEach; i++)
            Mark(Find(Names.PenaltyMark(blue, i)), i < shown.Count ? shown[i].Scored : null, i < shown.Count);
    }

    private static void Mark(GameObject? mark, bool? scored, bool taken)
    {
        if (mark?.GetComponent<UiSprite>() is not { } s) return;
        s.Color = !taken ? new Color(1, 1, 1, 0.25f) : scored == true ? new Color(0.3f, 0.85f, 0.35f) : new Color(0.9f, 0.25f, 0.22f);
    }

    /// <summary>True while the Blue striker is the one shooting (the human's turn to shoot).</summary>
    public bool BlueShooting => _blueShooting;
}
