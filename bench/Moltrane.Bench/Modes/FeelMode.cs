/*
 * Plays many matches with different scripted button habits and reports how they went, followed by
 * small experiments on the ball, the hop and the kick. Run expands plans and seeds into jobs,
 * plays them in parallel with one host per match, and stores a MatchStats at the job's own index;
 * printing starts after the matches are done. Observe is the core of a match: its frame loop lets
 * the plan press the button, while a handler on the host's fixed step gathers the figures. The
 * experiments further down build a fresh resting scene through Bench, or a one-player match for
 * the serve, and return a number or a yes or no.
 */
using System.Globalization;
using System.Numerics;
using Moltrane.Game.Ai;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Players;
using Moltrane.Game.PowerUps;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Ui;

namespace Moltrane.Bench.Modes;

/// <summary>
/// How the match plays: real matches through the game's own scene, menus and computer opponent, with a scripted
/// "human" on Blue's one button (one player against the computer) and computer against computer; then a few bench
/// tests of the ball, the hop and the striker's lift on the same scene. Prints one table.
/// </summary>
internal static class FeelMode
{
    /// <summary>
    /// Game time, not wall time; a match cut off here is reported as unfinished.
    /// </summary>
    private const double MaxMatchSeconds = 600;
    /// <summary>
    /// Rebound uses it to turn a speed into a height, so it has to agree with the scene's gravity
    /// for the percentages to mean anything.
    /// </summary>
    private const float Gravity = 9.81f;
    /// <summary>Top of a standing keeper's head: root 0.36 + head centre 1.38 + half the head.</summary>
    private const float KeeperHeadTop = 0.36f + 1.38f + 0.23f;

    public static int Run(BenchArgs args, TextWriter o)
    {
        var seeds = args.Int("--seeds", 20);
        // Held to 1..6: 12 becomes 6, and 0 becomes 1, since ParallelOptions rejects a limit of 0.
        var threads = Math.Clamp(args.Int("--threads", 4), 1, 6);
        var cvcMatches = args.Int("--cvc", seeds);
        var powerUps = !args.Flag("--no-powerups");
        var first = (ulong)args.Int("--seed", 1);
        var inv = CultureInfo.InvariantCulture;
        var wall = System.Diagnostics.Stopwatch.StartNew();

        // Plans are given as factories because they remember their own press and release times;
        // each match makes a new one, so parallel matches share no such state.
        var plans = new List<PlanSpec>
        {
            new("never presses", () => new NeverPlan(), Difficulty.Normal),
            new("taps every 0.5 s", () => new RhythmPlan(0.5f), Difficulty.Normal),
            new("taps every 0.8 s", () => new RhythmPlan(0.8f), Difficulty.Normal),
            new("taps every 1 s", () => new RhythmPlan(1f), Difficulty.Normal),
            new("taps every 1.5 s", () => new RhythmPlan(1.5f), Difficulty.Normal),
            new("taps every 2 s", () => new RhythmPlan(2f), Difficulty.Normal),
            new("reactive (ball in reach ahead)", () => new ReachPlan(ahead: true), Difficulty.Normal),
            new("mistimed (ball behind)", () => new ReachPlan(ahead: false), Difficulty.Normal),
        };
        // Names that start with "reactive" also feed the win-rate line under the table, so
        // renaming a plan can drop it from there.
        plans.Add(new("reactive, EASY computer", () => new ReachPlan(ahead: true), Difficulty.Easy));
        plans.Add(new("reactive, HARD computer", () => new ReachPlan(ahead: true), Difficulty.Hard));
        plans.Add(new("never presses, EASY computer", () => new NeverPlan(), Difficulty.Easy));
        plans.Add(new("never presses, HARD computer", () => new NeverPlan(), Difficulty.Hard));

        // --only TEXT keeps the plans whose name contains TEXT (a quicker run while tuning)
        if (args.Text("--only") is { } only) plans.RemoveAll(p => !p.Name.Contains(only, StringComparison.Ordinal));
        // Plan is an index into plans, or -1 for a match between two computers. It has to be
        // filled after --only has removed plans, or the indexes would shift.
        var jobs = new List<(int Plan, ulong Seed)>();
        // Each plan gets the same seeds, so rows differ by the plan and not by the draw: --seed 5
        // --seeds 3 plays 5, 6 and 7.
        for (var p = 0; p < plans.Count; p++)
            for (var s = 0; s < seeds; s++) jobs.Add((p, first + (ulong)s));
        for (var s = 0; s < cvcMatches; s++) jobs.Add((-1, first + (ulong)s));
        var results = new MatchStats[jobs.Count];
        // A job writes to its own slot and nothing else in the array, so no lock is needed and the
        // report's order does not depend on which thread finishes first.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var (plan, seed) = jobs[i];
            results[i] = plan < 0 ? PlayComputerMatch(seed, powerUps) : PlayOnePlayer(plans[plan], seed, powerUps);
        });

        o.WriteLine(string.Format(inv, "feel: {0} seeds per plan, {1} computer-against-computer matches, power-ups {2}, {3} threads",
            seeds, cvcMatches, powerUps ? "on" : "off", threads));
        o.WriteLine();
        o.WriteLine("| plan | human–computer wins | goals | unfinished | match length median (s) | serve to first touch, Blue serves: median / p90 / max (s) | Red serves |");
        o.WriteLine("|---|---|---|---|---|---|---|");
        var reactiveByLevel = new List<string>();
        for (var p = 0; p < plans.Count; p++)
        {
            // Picks the results back out by the plan index of the job at the same position.
            var rs = Enumerable.Range(0, jobs.Count).Where(i => jobs[i].Plan == p).Select(i => results[i]).ToList();
            o.WriteLine(Row(plans[p].Name, rs, inv));
            if (plans[p].Name.StartsWith("reactive", StringComparison.Ordinal))
                reactiveByLevel.Add(string.Format(inv, "{0} {1:0}%", plans[p].Level.ToString().ToUpperInvariant(),
                    100.0 * rs.Count(r => r.BlueWon) / rs.Count));
        }
        var cvc = Enumerable.Range(0, jobs.Count).Where(i => jobs[i].Plan < 0).Select(i => results[i]).ToList();
        // In this row the wins and goals columns read Blue–Red, since no scripted human takes
        // part.
        o.WriteLine(Row("computer vs computer (Blue–Red)", cvc, inv));
        o.WriteLine();
        o.WriteLine("reactive plan's win rate by computer level: " + string.Join(", ", reactiveByLevel));

        var all = results.ToList();
        var live = all.Sum(r => r.LiveSteps);
        // One more bin than edges: the first holds heights below the lowest edge, the last those
        // from the highest edge up.
        var bins = new long[HeightBins.Length + 1];
        foreach (var r in all) for (var b = 0; b < bins.Length; b++) bins[b] += r.Heights[b];
        var binText = new List<string>();
        for (var b = 0; b < bins.Length; b++)
        {
            var label = b == 0 ? $"< {HeightBins[0]} m" : b == HeightBins.Length ? $"≥ {HeightBins[^1]} m" : $"{HeightBins[b - 1]}–{HeightBins[b]} m";
            // The divisor of at least 1 avoids dividing by zero when no step was live.
            binText.Add(string.Format(inv, "{0} {1:0.0}%", label, 100.0 * bins[b] / Math.Max(1, live)));
        }
        o.WriteLine("ball height in live play (bottom of the ball above the grass): " + string.Join(", ", binText));
        var onePlayer = all.Where(r => !r.ComputerVsComputer).ToList();
        // Sums steps over the matches before dividing, so long matches weigh more: 100 of 1000 and
        // 900 of 3000 steps give 25%, not the 20% that averaging 10% and 30% would.
        double Share(Func<MatchStats, long> f) => 100.0 * onePlayer.Sum(f) / Math.Max(1, onePlayer.Sum(r => r.LiveSteps));
        o.WriteLine(string.Format(inv, "computer keeper (1P matches, share of live time): no foot down {0:0}%, torso above 0.6 {1:0}%, tipped over 45° {2:0}%, out of its area (z < 5) {3:0}%",
            Share(r => r.KeeperAirSteps), Share(r => r.KeeperHighSteps), Share(r => r.KeeperDownSteps), Share(r => r.KeeperOutSteps)));

        if (powerUps)
        {
            var spawned = all.Sum(r => r.PickupsSpawned);
            var taken = all.Sum(r => r.PickupsTaken);
            // Matches without a spawn are left out of the "took none" share, because nothing could
            // be taken in them.
            var withSpawn = all.Count(r => r.PickupsSpawned > 0);
            var none = all.Count(r => r.PickupsSpawned > 0 && r.PickupsTaken == 0);
            o.WriteLine(string.Format(inv, "pickups: {0} spawned, {1} taken ({2:0}%); {3} of {4} matches took none ({5:0}%)",
                spawned, taken, 100.0 * taken / Math.Max(1, spawned), none, withSpawn, 100.0 * none / Math.Max(1, withSpawn)));
        }

        // Max throws on an empty sequence, hence the 0 for a run without matches.
        var maxSpeed = all.Count == 0 ? 0 : all.Max(r => r.MaxBallSpeed);
        o.WriteLine(string.Format(inv, "physics: largest ball speed after a step {0:0.0} m/s; steps over 1.5x the caps {1}; bodies that left the world {2} (in {3} matches); joints stretched over 0.25 {4}; largest joint stretch {5:0.000}",
            maxSpeed, all.Sum(r => r.StepsOverCap), all.Sum(r => r.BodiesLeft), all.Count(r => r.BodiesLeft > 0), all.Sum(r => r.JointsApart), all.Count == 0 ? 0 : all.Max(r => r.MaxStretch)));

        // serve reach: one press as the served ball lands
        var reach = RunParallel(seeds, threads, s => ServeReach(first + (ulong)s));
        o.WriteLine(string.Format(inv, "one press as the served ball lands reaches it: {0} of {1} serves", reach.Count(x => x), reach.Length));

        // These four run one after another, each on its own host; the value is a fraction of the
        // drop height and is printed as a percentage.
        var rebounds = new[] { 3f, 6f, 9f, 12f }.Select(v => (v, Rebound(v))).ToList();
        o.WriteLine("rebound of a drop (apex over drop height): " + string.Join(", ", rebounds.Select(r => string.Format(inv, "{0} m/s {1:0}%", r.v, 100 * r.Item2))));

        var (hopStriker, hopKeeper, wander) = HopDrift();
        o.WriteLine(string.Format(inv, "hop drift of an upright hop (5 each): striker mean {0:0.00} largest {1:0.00} units, keeper mean {2:0.00} largest {3:0.00}; taps every 0.5 s for 12 s wander {4:0.00}..{5:0.00}",
            hopStriker.Mean, hopStriker.Max, hopKeeper.Mean, hopKeeper.Max, wander.Min, wander.Max));
        var leans = new[] { 10f, -10f }.Select(HopFromLean).ToArray();
        o.WriteLine(string.Format(inv, "hop of a striker leaning 10° (along its attack direction): leaning forward {0:+0.00;-0.00} units, leaning back {1:+0.00;-0.00}",
            leans[0], leans[1]));

        // 29 distances in steps of 0.05, from 0.1 to 0.1 + 28 × 0.05 = 1.5.
        var distances = Enumerable.Range(0, 29).Select(i => 0.1f + i * 0.05f).ToArray();
        var resting = RunParallel(distances.Length, threads, i => LiftResting(distances[i]));
        // Index i ties a height to its distance. The limit is 0.36 + 1.38 + 0.23 = 1.97.
        var lifted = distances.Where((_, i) => resting[i] > KeeperHeadTop).ToArray();
        // The range in brackets gives the nearest and farthest distance that worked; distances
        // between them may have failed. It is left out when none worked, as Min and Max need at
        // least one value.
        o.WriteLine(string.Format(inv, "striker lift, resting ball 0.1–1.5 ahead: over a keeper's head ({0:0.00} m) from {1} of {2} distances{3}; highest {4:0.00} m",
            KeeperHeadTop, lifted.Length, distances.Length,
            lifted.Length > 0 ? string.Format(inv, " ({0:0.00}–{1:0.00})", lifted.Min(), lifted.Max()) : "", resting.Max()));
        // presses from 0.3 to 1.88 s after the ball starts rolling in: it meets the boot 1.25-1.5 s in, depending on how
        // it first bounces off the grass, and the window must not be cut off at its start
        var pressTimes = Enumerable.Range(0, 80).Select(i => 0.3f + i * 0.02f).ToArray();
        // One host per press time; the order of heights follows pressTimes, which BestWindow
        // depends on.
        var rolling = RunParallel(pressTimes.Length, threads, i => LiftRolling(pressTimes[i]));
        var (winStart, winRate) = BestWindow(pressTimes, rolling, 0.15f);
        o.WriteLine(string.Format(inv, "striker lift, ball rolling in at 3 m/s: over a keeper's head from {0} of {1} press times (0.02 s apart); best 0.15 s window {2:0}% (from {3:0.00} s); highest {4:0.00} m",
            rolling.Count(h => h > KeeperHeadTop), pressTimes.Length, 100 * winRate, winStart, rolling.Max()));
        o.WriteLine(string.Format(inv, "feel: {0:0.0} s wall", wall.Elapsed.TotalSeconds));
        return 0;
    }

    /// <summary>
    /// Calls f for 0 to n - 1 and returns the results in index order. Calls overlap, so f must not
    /// change state shared between indexes.
    /// </summary>
    private static T[] RunParallel<T>(int n, int threads, Func<int, T> f)
    {
        var r = new T[n];
        Parallel.For(0, n, new ParallelOptions { MaxDegreeOfParallelism = threads }, i => r[i] = f(i));
        return r;
    }

    /// <summary>
    /// Finds the stretch of press times with the largest share of lifts over the keeper's head, a
    /// measure of how forgiving the timing is. Times must ascend; on a tie the earliest start
    /// stays, and without a lift the result is (0, 0).
    /// </summary>
    private static (float Start, float Rate) BestWindow(float[] times, float[] heights, float width)
    {
        var best = (Start: 0f, Rate: 0f);
        for (var i = 0; i < times.Length; i++)
        {
            // A window has to fit before the last press time, or a short one at the end could win
            // with few samples. The 1e-4 absorbs float rounding.
            if (times[i] + width > times[^1] + 1e-4f) break;
            // At 0.02 s spacing a 0.15 s window holds 8 presses, from its start to 0.14 later; 6
            // lifts among them make a rate of 0.75.
            var inside = Enumerable.Range(i, times.Length - i).Where(j => times[j] <= times[i] + width + 1e-4f).ToList();
            var rate = inside.Count(j => heights[j] > KeeperHeadTop) / (float)inside.Count;
            if (rate > best.Rate) best = (times[i], rate);
        }
        return best;
    }

    /// <summary>
    /// Formats one table line. Goals come from all the given matches, the median length from
    /// finished ones, shown as 0 when there are none.
    /// </summary>
    private static string Row(string name, List<MatchStats> rs, CultureInfo inv)
    {
        var finished = rs.Where(r => r.Finished).ToList();
        var lengths = finished.Select(r => r.GameSeconds).OrderBy(x => x).ToList();
        // Pools the serves of one side over the matches, so a match with many serves counts for
        // more; a dash stands for none.
        string Serve(bool red)
        {
            var xs = rs.SelectMany(r => r.Serves.Where(s => s.Red == red).Select(s => s.Seconds)).OrderBy(x => x).ToList();
            return xs.Count == 0 ? "–" : string.Format(inv, "{0:0.0} / {1:0.0} / {2:0.0} (n {3}, {4} over 8 s)",
                Quantile(xs, 0.5), Quantile(xs, 0.9), xs[^1], xs.Count, xs.Count(x => x > 8));
        }
        // A finished match that Blue did not win counts for the other side; an unfinished one
        // counts for neither.
        return string.Format(inv, "| {0} | {1}–{2} | {3}–{4} | {5} | {6:0} | {7} | {8} |", name,
            rs.Count(r => r.BlueWon), rs.Count(r => r.Finished && !r.BlueWon), rs.Sum(r => r.Blue), rs.Sum(r => r.Red),
            rs.Count(r => !r.Finished), lengths.Count > 0 ? Quantile(lengths, 0.5) : 0, Serve(false), Serve(true));
    }

    /// <summary>
    /// Nearest-rank quantile, which returns a value from the list and does not interpolate: for 4
    /// values the median is the 2nd, for 10 values the 0.9 quantile is the 9th. The list must be
    /// sorted and not empty, since Clamp throws when its upper bound is -1.
    /// </summary>
    private static double Quantile(List<double> sorted, double q)
    {
        var idx = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Count - 1)];
    }

    // ---- matches ----

    internal enum Difficulty { Normal = AiLevel.NormalValue, Easy = AiLevel.EasyValue, Hard = AiLevel.HardValue }

    /// <summary>
    /// Make is called once per match; Level is stored as the computer's difficulty before the host
    /// starts.
    /// </summary>
    private sealed record PlanSpec(string Name, Func<IHumanPlan> Make, Difficulty Level);

    /// <summary>
    /// Edges in metres; they must ascend, because Observe walks up them until one is above the
    /// ball.
    /// </summary>
    private static readonly float[] HeightBins = [0.25f, 0.5f, 1f, 2f, 4f];

    private sealed class MatchStats
    {
        public bool ComputerVsComputer, Finished, BlueWon;
        public int Blue, Red;
        public double GameSeconds;
        /// <summary>
        /// Seconds from the moment the ball is held for a serve to its first touch, with the side
        /// that serves.
        /// </summary>
        public readonly List<(bool Red, double Seconds)> Serves = new();
        public readonly long[] Heights = new long[HeightBins.Length + 1];
        /// <summary>
        /// Counted in fixed steps; the four keeper counters grow during live steps, which makes
        /// LiveSteps their common divisor.
        /// </summary>
        public long LiveSteps, KeeperAirSteps, KeeperHighSteps, KeeperDownSteps, KeeperOutSteps;
        public int PickupsSpawned, PickupsTaken;
        public float MaxBallSpeed, MaxStretch;
        /// <summary>
        /// The units differ: BodiesLeft counts a body once per match, while JointsApart grows by
        /// one per stretched joint per step, so one joint apart for 10 steps adds 10.
        /// </summary>
        public int StepsOverCap, BodiesLeft, JointsApart;
    }

    private static MatchStats PlayOnePlayer(PlanSpec plan, ulong seed, bool powerUps)
    {
        using var host = MatchRig.NewHost(seed);
        // The stored value is inverted: 0 turns power-ups on and 1 turns them off. Both settings
        // are written before the host starts.
        host.Store.Set(Keys.powerUpStatus_, powerUps ? 0 : 1);
        host.Store.Set(Keys.cpuDifficulty_, (int)plan.Level);
        var m = StartOnePlayer(host);
        // Stops the run if the menu route ended in something else, which would otherwise be
        // measured as a one-player match.
        if (!m._1player) throw new InvalidOperationException("the one-player match did not start");
        return Observe(host, m, plan.Make(), cvc: false);
    }

    private static MatchStats PlayComputerMatch(ulong seed, bool powerUps)
    {
        using var rig = MatchRig.Start(seed, powerUps);
        return Observe(rig.Host, rig.Main, null, cvc: true);
    }

    /// <summary>Starts the host and a one-player match through the menus, as a player does.</summary>
    internal static MainScript StartOnePlayer(GameHost host)
    {
        // Half a second of frames lets the menu come up before its buttons are looked for.
        host.Start();
        host.RunSeconds(0.5f);
        // The clicks follow the order of the menu screens and come back to back, with no frame
        // between them.
        Click(host, "onePlayerButton");
        Click(host, "_1playerStartButton");
        Click(host, "matchOptionsStartButton");
        return host.Scene.FindComponent<MainScript>("MainObj")!;
    }

    /// <summary>
    /// Fails with the button's name when the object is missing and also when it has no UiButton, so
    /// a changed menu shows up at once.
    /// </summary>
    private static void Click(GameHost host, string name) =>
        (host.Scene.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button {name}")).Click();

    /// <summary>What a match probe sees of the scene.</summary>
    internal sealed class View
    {
        /// <summary>
        /// The references are looked up once by ViewOf and then reused; the properties below read
        /// the current state at each call.
        /// </summary>
        public required GameHost Host;
        public required MainScript M;
        public required Rigidbody Ball;
        public required ballStart BallState;
        public required PlayerController2 BlueKeeper, BlueStriker, RedKeeper;
        public required PlayerButtonControls Controls;
        public float Now => Host.Time.Time;
        public Vector3 BallPos => Ball.Transform.Position;
        /// <summary>
        /// True while the ball moves freely and a goal can count; held balls, goal celebrations and
        /// the end screen stay out of the live-time shares.
        /// </summary>
        public bool Live => !Ball.IsKinematic && M.canGoal && !M.gameEndFlag && !M.goalWidgetEnable && (M.blueAttacking || M.redttacking);
    }

    /// <summary>
    /// Finds objects by their scene names, so the host must have been started. A missing one goes
    /// unnoticed here and fails at its first use.
    /// </summary>
    internal static View ViewOf(GameHost host, MainScript m)
    {
        var s = host.Scene;
        return new View
        {
            Host = host,
            M = m,
            Ball = s.FindComponent<Rigidbody>("SoccerBall")!,
            BallState = s.FindComponent<ballStart>("SoccerBall")!,
            BlueKeeper = s.FindComponent<PlayerController2>("BluePlayer1")!,
            BlueStriker = s.FindComponent<PlayerController2>("BluePlayer2")!,
            RedKeeper = s.FindComponent<PlayerController2>("RedPlayer1")!,
            Controls = s.FindComponent<PlayerButtonControls>("ControlButtonsPanel")!,
        };
    }

    /// <summary>
    /// Plays the match to its end or the time limit and fills the statistics. A null plan presses
    /// nothing, which is how computer matches run.
    /// </summary>
    private static MatchStats Observe(GameHost host, MainScript m, IHumanPlan? plan, bool cvc)
    {
        var v = ViewOf(host, m);
        var st = new MatchStats { ComputerVsComputer = cvc };
        // Bodies and joints are collected once, so those created during the match are not watched.
        var bodies = host.Scene.ComponentsOfType<Rigidbody>().ToArray();
        var joints = host.Scene.ComponentsOfType<CharacterJoint>().ToArray();
        var left = new HashSet<Rigidbody>();
        // Negative means that no serve is being timed.
        var serveStart = -1f;
        var serveRed = false;
        var wasKinematic = false;

        // Runs after each physics step, not per frame, so brief peaks between frames are seen too.
        void Step()
        {
            var ball = v.Ball;
            // a serve nobody touched and that was served again (the ball lay still) runs on: its clock keeps going
            if (ball.IsKinematic && !wasKinematic && serveStart < 0)
            {
                serveStart = v.Now;
                serveRed = m.sira_Red;
            }
            // Remembered so that the test above fires on the change to kinematic and not on each
            // step of the hold.
            wasKinematic = ball.IsKinematic;
            // The clock stops when ilkVurus has gone false with the ball released, so the time
            // includes the hold before the drop. A serve still running at the end of the match is
            // not recorded.
            if (serveStart >= 0 && !v.BallState.ilkVurus && !ball.IsKinematic)
            {
                st.Serves.Add((serveRed, v.Now - serveStart));
                serveStart = -1;
            }
            if (!ball.IsKinematic)
            {
                var vel = ball.Velocity;
                var speed = vel.Length();
                if (speed > st.MaxBallSpeed) st.MaxBallSpeed = speed;
                // Tests the two axes separately against 1.5 × 12.5 = 18.75, whereas MaxBallSpeed
                // takes the length of the whole vector.
                if (MathF.Abs(vel.Z) > 1.5f * 12.5f || MathF.Abs(vel.Y) > 1.5f * 12.5f) st.StepsOverCap++;
            }
            if (v.Live)
            {
                st.LiveSteps++;
                // Half the vertical scale serves as the ball's radius. With a scale of 0.6 and a
                // centre at 0.9 the bottom is at 0.6, which passes the edges 0.25 and 0.5 and
                // lands in bin 2, labelled 0.5–1 m.
                var h = v.BallPos.Y - 0.5f * MathF.Abs(ball.Transform.LossyScale.Y);
                var b = 0;
                while (b < HeightBins.Length && h >= HeightBins[b]) b++;
                st.Heights[b]++;
                if (!v.RedKeeper.leftLegOnGround && !v.RedKeeper.rightLegOnGround) st.KeeperAirSteps++;
                if (v.RedKeeper.Transform.Position.Y > 0.6f) st.KeeperHighSteps++;
                var pitch = v.RedKeeper.PitchAngle;
                // Angles run round the circle, so 350 is a lean of 10° the other way; between 45
                // and 315 the keeper is tipped by more than 45° in either direction.
                if (pitch is > 45f and < 315f) st.KeeperDownSteps++;
                if (v.RedKeeper.Transform.Position.Z < 5f) st.KeeperOutSteps++;
            }
            foreach (var body in bodies)
            {
                // A destroyed body is skipped before its transform is read, and one already
                // counted is not counted again.
                if (body.GameObject.IsDestroyed || left.Contains(body)) continue;
                var p = body.Transform.Position;
                // The finite test is needed on its own: comparisons with NaN are false, so a
                // broken position would pass the other limits. The sum is not finite as soon as
                // one coordinate isn't.
                if (p.Y < -1f || p.Y > 30f || MathF.Abs(p.Z) > 22f || MathF.Abs(p.X) > 9f || !float.IsFinite(p.X + p.Y + p.Z))
                {
                    left.Add(body);
                    st.BodiesLeft++;
                }
            }
            foreach (var j in joints)
            {
                // A component without a live joint counts as unstretched.
                var s = j.Joint?.AnchorSeparation ?? 0f;
                if (s > st.MaxStretch) st.MaxStretch = s;
                if (s > 0.25f) st.JointsApart++;
            }
        }

        // Attached here, after the match has been started, so the frames spent in menus don't
        // enter the statistics.
        host.AfterFixedStep += Step;
        var start = host.Time.Time;
        while (!m.gameEndFlag && host.Time.Time - start < MaxMatchSeconds)
        {
            // The plan acts before the frame, so a press already affects the physics steps inside
            // it.
            plan?.Frame(v);
            host.RunFrame(GameHost.HeadlessFrameTime);
        }
        host.AfterFixedStep -= Step;

        st.Finished = m.gameEndFlag;
        st.Blue = m.blueTeamScore;
        st.Red = m.redTeamScore;
        st.BlueWon = st.Finished && m.blueTeamScore > m.redTeamScore;
        st.GameSeconds = host.Time.Time - start;
        // Without this component on the ball the pickup counts stay 0.
        if (host.Scene.FindComponent<powerUps_>("SoccerBall") is { } pu)
        {
            st.PickupsSpawned = pu.SpawnedCount;
            st.PickupsTaken = pu.TakenCounts.Values.Sum();
        }
        return st;
    }

    // ---- scripted humans on Blue's one button ----

    internal interface IHumanPlan
    {
        /// <summary>
        /// Called once before each frame; the plan keeps its own timing and has to release what it
        /// presses.
        /// </summary>
        void Frame(View v);
    }

    private sealed class NeverPlan : IHumanPlan
    {
        public void Frame(View v) { }
    }

    /// <summary>A short press every <c>period</c> seconds, whatever happens on the pitch.</summary>
    internal sealed class RhythmPlan(float period) : IHumanPlan
    {
        private float _next = 0.3f, _releaseAt = -1;
        /// <summary>
        /// At most half the period, so the release falls before the next press: 0.2 s for periods
        /// from 0.4 s up, 0.15 s for a period of 0.3 s.
        /// </summary>
        private readonly float _hold = MathF.Min(0.2f, period / 2);

        public void Frame(View v)
        {
            var t = v.Now;
            // The release is handled before a new press, so one due in the same frame cannot
            // cancel the press.
            if (_releaseAt >= 0 && t >= _releaseAt)
            {
                v.Controls.oneplayer_onebuttonmodeKickRelease();
                _releaseAt = -1;
            }
            if (t >= _next)
            {
                v.Controls.oneplayer_onebuttonmodeKickHold();
                _releaseAt = t + _hold;
                // Counts from the frame that pressed, not from the planned time, so the real
                // interval can be up to a frame longer than the period.
                _next = t + period;
            }
        }
    }

    /// <summary>
    /// Presses when the ball comes within a leg's reach of the Blue striker: ahead of it (a player who reads the game)
    /// or behind it (one who always presses too late); holds the swing 0.25 s and waits a little before the next.
    /// </summary>
    internal sealed class ReachPlan(bool ahead) : IHumanPlan
    {
        private float _releaseAt = -1, _readyAt;

        public void Frame(View v)
        {
            var t = v.Now;
            if (_releaseAt >= 0 && t >= _releaseAt)
            {
                v.Controls.oneplayer_onebuttonmodeKickRelease();
                _releaseAt = -1;
                _readyAt = t + 0.2f;
            }
            // No new press during a hold or in the 0.2 s after it, which keeps presses at least
            // 0.45 s apart.
            if (_releaseAt >= 0 || t < _readyAt) return;
            var b = v.BallPos;
            if (InReach(v.BlueStriker, b))
            {
                v.Controls.oneplayer_onebuttonmodeKickHold();
                _releaseAt = t + 0.25f;
            }
        }

        private bool InReach(PlayerController2 p, Vector3 ball)
        {
            // Blue attacks towards +z, so a positive distance is ahead. For the late player the
            // sign is flipped, and a ball 0.8 behind counts as 0.8.
            var d = ball.Z - p.Transform.Position.Z;
            if (!ahead) d = -d;
            // Uses the computer player's own reach limits, so the scripted human follows if those
            // are tuned.
            return d > Player_AI.ReachNear && d < Player_AI.ReachFar && ball.Y < Player_AI.ReachTop;
        }
    }

    // ---- bench tests on the scene ----

    /// <summary>A scene at rest in the menu with the ball out of the way, for the tests below.</summary>
    private static (GameHost Host, View View) Bench(ulong seed = 1)
    {
        // The caller takes over the host and has to dispose it.
        var host = MatchRig.NewHost(seed);
        host.Start();
        host.RunSeconds(0.5f);
        var m = host.Scene.FindComponent<MainScript>("MainObj")!;
        var v = ViewOf(host, m);
        // Kinematic, so the ball hangs at a height of 25 and cannot fall on the figures while they
        // settle during the next second.
        v.Ball.IsKinematic = true;
        v.Ball.Position = new Vector3(0.23f, 25f, 0f);
        host.RunSeconds(1.0f);
        return (host, v);
    }

    /// <summary>Apex of the first rebound of a ball hitting the pitch at <paramref name="speed"/>, over the drop height.</summary>
    private static float Rebound(float speed)
    {
        var (host, v) = Bench();
        using var _ = host;
        var r = 0.5f * MathF.Abs(v.Ball.Transform.LossyScale.Y);
        v.Ball.IsKinematic = false;
        v.Ball.Position = new Vector3(0.23f, r + 0.3f, 0f);
        v.Ball.Velocity = new Vector3(0, -MathF.Sqrt(speed * speed + 2 * Gravity * 0.3f) , 0);
        v.Ball.AngularVelocity = Vector3.Zero;
        var rose = false;
        var apex = 0f;
        // 240 frames of 1/60 s put a limit of 4 s on the wait for a rebound.
        for (var i = 0; i < 240; i++)
        {
            host.RunFrame(GameHost.HeadlessFrameTime);
            var vy = v.Ball.Velocity.Y;
            // The apex is tracked once the ball has turned upwards, otherwise its starting height
            // could be taken for it. The 0.05 margins ignore jitter around zero speed.
            if (vy > 0.05f) rose = true;
            if (rose) apex = MathF.Max(apex, v.BallPos.Y - r);
            // Ends at the top of the first rebound, before a later bounce.
            if (rose && vy < -0.05f) break;
        }
        // The divisor is the height from which a free fall reaches this speed: for 6 m/s, 36 /
        // 19.62 = 1.83 m.
        return apex / (speed * speed / (2 * Gravity));
    }

    /// <summary>
    /// Upright hops of a standing striker and keeper, five each with time to settle between: the mean and the largest
    /// distance a hop moved the figure along the pitch; and the wander of a striker tapping every 0.5 s for 12 s.
    /// </summary>
    private static ((float Mean, float Max) Striker, (float Mean, float Max) Keeper, (float Min, float Max) Wander) HopDrift()
    {
        var (host, v) = Bench();
        using var _ = host;
        (float, float) Hops(PlayerController2 p)
        {
            var sum = 0f;
            var max = 0f;
            for (var i = 0; i < 5; i++)
            {
                // Measured anew for each hop, so drift from earlier hops does not add up in the
                // mean.
                var z0 = p.Transform.Position.Z;
                p.KickHold();
                host.RunSeconds(0.2f);
                p.KickRelease();
                host.RunSeconds(1.6f);
                // Absolute distance, so hops in opposite directions don't cancel out.
                var d = MathF.Abs(p.Transform.Position.Z - z0);
                sum += d;
                max = MathF.Max(max, d);
            }
            return (sum / 5, max);
        }
        var s = Hops(v.BlueStriker);
        var k = Hops(v.BlueKeeper);
        // The wander is measured from where the striker stands after its five hops, not from its
        // starting place.
        var z = v.BlueStriker.Transform.Position.Z;
        var min = 0f;
        var most = 0f;
        // 24 taps of 0.15 s held and 0.35 s released make the 12 s. The distance keeps its sign,
        // and both extremes start at 0, so the range includes the starting point.
        for (var t = 0; t < 24; t++)
        {
            v.BlueStriker.KickHold();
            host.RunSeconds(0.15f);
            v.BlueStriker.KickRelease();
            host.RunSeconds(0.35f);
            var d = v.BlueStriker.Transform.Position.Z - z;
            min = MathF.Min(min, d);
            most = MathF.Max(most, d);
        }
        return (s, k, (min, most));
    }

    /// <summary>
    /// One hop of the Blue striker tipped <paramref name="degrees"/> towards its attack direction (negative: back) as the
    /// press comes: how far along its attack direction it got once settled. A figure that leans must hop that way.
    /// </summary>
    private static float HopFromLean(float degrees)
    {
        var (host, v) = Bench();
        using var _ = host;
        var p = v.BlueStriker;
        var z0 = p.Transform.Position.Z;
        // A positive turn about x carries the head towards +z, Blue's attack direction.
        p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        // Two frames let the simulation take over the new pose before the press, few enough that
        // the figure has little time to right itself.
        host.RunFrames(2);
        p.KickHold();
        host.RunSeconds(0.2f);
        p.KickRelease();
        host.RunSeconds(1.6f);
        // Signed: positive is progress in the attack direction.
        return p.Transform.Position.Z - z0;
    }

    /// <summary>Highest bottom of the ball after one press of the Blue striker with the ball resting <paramref name="ahead"/> in front.</summary>
    private static float LiftResting(float ahead) => LiftFrom(ahead, rollSpeed: 0f, settle: 0.3f, pressAt: 0f);

    /// <summary>Highest bottom of the ball rolling in at 3 m/s from 4 ahead, the striker pressing <paramref name="pressAt"/> s after it started.</summary>
    private static float LiftRolling(float pressAt) => LiftFrom(4f, rollSpeed: 3f, settle: 0f, pressAt);

    /// <summary>
    /// The ball on the ground <paramref name="ahead"/> in front of the Blue striker, rolling at it at
    /// <paramref name="rollSpeed"/> (without slipping), left <paramref name="settle"/> s; then the press and the watch.
    /// </summary>
    private static float LiftFrom(float ahead, float rollSpeed, float settle, float pressAt)
    {
        var (host, v) = Bench();
        using var _ = host;
        var r = 0.5f * MathF.Abs(v.Ball.Transform.LossyScale.Y);
        var z = v.BlueStriker.Transform.Position.Z;
        v.Ball.IsKinematic = false;
        // Starts 5 mm above the grass, so the ball does not overlap it and get pushed out.
        v.Ball.Position = new Vector3(0.23f, r + 0.005f, z + ahead);
        v.Ball.Velocity = rollSpeed == 0 ? Vector3.Zero : new Vector3(0, 0, -rollSpeed);
        // Rolling without slip needs a spin of speed over radius, negative about x for travel
        // towards -z: 3 m/s with a radius of 0.3 gives -10 rad/s.
        if (rollSpeed != 0) v.Ball.AngularVelocity = new Vector3(-rollSpeed / r, 0, 0);
        // A resting ball comes to a stop first. A rolling one skips this, so the press time counts
        // from the start of its roll.
        if (settle > 0) host.RunSeconds(settle);
        return PressAndWatch(host, v, r, pressAt);
    }

    private static float PressAndWatch(GameHost host, View v, float r, float pressAt)
    {
        var start = host.Time.Time;
        var pressed = false;
        var released = false;
        var top = 0f;
        // Watches for 1.6 s after the press time, long enough for the hold of 0.3 s and the flight
        // that follows.
        while (host.Time.Time - start < pressAt + 1.6f)
        {
            var t = host.Time.Time - start;
            if (!pressed && t >= pressAt)
            {
                v.BlueStriker.KickHold();
                pressed = true;
            }
            if (pressed && !released && t >= pressAt + 0.3f)
            {
                v.BlueStriker.KickRelease();
                released = true;
            }
            host.RunFrame(GameHost.HeadlessFrameTime);
            // Heights before the press are ignored, so a bounce on the way in doesn't count as a
            // lift.
            if (pressed) top = MathF.Max(top, v.BallPos.Y - r);
        }
        return top;
    }

    /// <summary>
    /// The opening serve of a one-player match: one press the moment the ball first lands (or first meets a player on
    /// its way down, which is the same moment when it comes down on the server's toe); is Blue the first to touch it,
    /// within 1.5 s? The first touch is what counts: a ball that meets the toe a step before the grass has the grass
    /// as its last touch a step later.
    /// </summary>
    private static bool ServeReach(ulong seed)
    {
        using var host = MatchRig.NewHost(seed);
        // 1 switches power-ups off, so a pickup can't disturb the serve.
        host.Store.Set(Keys.powerUpStatus_, 1);
        var v = ViewOf(host, StartOnePlayer(host));
        var pressedAt = -1f;
        // Gives up after 10 s of game time if the serve hasn't been decided.
        var end = host.Time.Time + 10f;
        while (host.Time.Time < end)
        {
            host.RunFrame(GameHost.HeadlessFrameTime);
            // The second condition covers a ball that meets a player before the grass; pressedAt
            // keeps it to one press.
            if (pressedAt < 0 && (v.BallState.topYereCarpti || !v.BallState.ilkVurus))
            {
                v.Controls.oneplayer_onebuttonmodeKickHold();
                pressedAt = host.Time.Time;
            }
            if (pressedAt >= 0 && host.Time.Time - pressedAt > 0.25f) v.Controls.oneplayer_onebuttonmodeKickRelease();
            // ByTag gives null when the last thing hit was not a player; the loop then goes on
            // until a player's tag shows up or the 1.5 s run out.
            if (pressedAt >= 0 && !v.BallState.ilkVurus && PlayerSeat.ByTag(v.BallState.balllastHitTagName) is { } first)
                return first.IsBlue && host.Time.Time - pressedAt <= 1.5f;
            if (pressedAt >= 0 && host.Time.Time - pressedAt > 1.5f) return false;
        }
        return false;
    }
}
