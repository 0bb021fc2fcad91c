/*
 * Plays headless one-player matches frame by frame and turns their state into text for tuning. Run
 * takes one of two paths: with --goals above 0, Goals plays that many seeded matches in parallel
 * and prints their goal lines and totals; otherwise one match is traced straight to the output.
 * Both paths go through Trace, which owns its host for the length of the match, runs the plan and
 * then the host in each frame, and returns a Summary. Trace keeps its counters in locals, so
 * concurrent matches share no state through this class.
 */
using System.Globalization;
using Moltrane.Game.GameState;
using Moltrane.Game.Players;
using Moltrane.Game.World;
using Moltrane.Platform.Storage;

namespace Moltrane.Bench.Modes;

/// <summary>
/// One one-player match against the computer, Blue played by a scripted plan (--plan never|reactive|rhythm), traced:
/// every --every-ms a line with the ball and the four figures, a line at each goal and at each slow serve. With
/// --goals N, the goal lines of N matches and a summary. A tuning aid for the feel.
/// </summary>
internal static class TraceMode
{
    /// <summary>What one traced match ends with; the shares are of its live frames.</summary>
    private sealed record Summary(int Blue, int Red, double Seconds, double StillShare, double AheadShare, double StrikerGap);

    public static int Run(BenchArgs args, TextWriter o)
    {
        // The goals path reads just --plan besides the count; its seeds, time limit and power-up
        // setting are fixed in Goals.
        if (args.Int("--goals", 0) is var n and > 0) return Goals(args, n, o);
        Trace((ulong)args.Int("--seed", 1), args.Text("--plan"), args.Int("--every-ms", 250) / 1000f, args.Int("--seconds", 300),
            args.Flag("--powerups"), o, goals: null);
        return 0;
    }

    /// <summary>Plays and traces one match into <paramref name="log"/> (when given); its goal lines also go to <paramref name="goals"/>.</summary>
    private static Summary Trace(ulong seed, string? planName, float every, float limit, bool powerUps, TextWriter? log, List<string>? goals)
    {
        var inv = CultureInfo.InvariantCulture;
        using var host = MatchRig.NewHost(seed);
        // The stored value is inverted: 0 turns power-ups on and 1 turns them off. It is written
        // before the match starts.
        host.Store.Set(Keys.powerUpStatus_, powerUps ? 0 : 1);
        var m = FeelMode.StartOnePlayer(host);
        var v = FeelMode.ViewOf(host, m);
        // The order matches the table header (BK, BS, RS, RK), and the code below relies on index
        // 2 being the red striker and index 3 the red keeper.
        var players = new[] { Names.BluePlayer1, Names.BluePlayer2, Names.RedPlayer2, Names.RedPlayer1 }
            .Select(n => host.Scene.FindComponent<PlayerController2>(n)!).ToArray();
        // Any name other than these two, or none at all, gives a null plan, and the loop then
        // makes no move for Blue.
        FeelMode.IHumanPlan? plan = planName switch
        {
            "reactive" => new FeelMode.ReachPlan(ahead: true),
            "rhythm" => new FeelMode.RhythmPlan(1f),
            _ => null,
        };
        var start = host.Time.Time;
        var next = 0f;
        var (blue, red) = (0, 0);
        long live = 0, dead = 0, ahead = 0;
        var sumGap = 0.0;
        var serveAt = -1f;
        // Rolling window of about three seconds, which lets a goal line describe the play that led
        // up to it.
        var hist = new Queue<(float T, float BallY, float BallZ, float KeeperZ)>();
        // Pitch above 180 is shown as a negative angle, so 350 prints as -10.
        string Fig(PlayerController2 p) => string.Format(inv, "{0,6:0.00},{1,4:0.00},{2,4:0}{3}", p.Transform.Position.Z, p.Transform.Position.Y,
            p.PitchAngle > 180 ? p.PitchAngle - 360 : p.PitchAngle, p.leftLegOnGround || p.rightLegOnGround ? "g" : "a");
        log?.WriteLine("   t  | ball z, y, vz | BK | BS | RS | RK   (z, y, pitch, g=foot down a=air)");
        while (!m.gameEndFlag && host.Time.Time - start < limit)
        {
            // The plan runs before the frame is stepped, so it decides on the state the previous
            // frame left.
            plan?.Frame(v);
            host.RunFrame(Moltrane.Platform.GameHost.HeadlessFrameTime);
            var t = host.Time.Time - start;
            if (v.Live)
            {
                live++;
                var rs = players[2].Transform.Position.Z;
                sumGap += MathF.Abs(v.BallPos.Z - rs);
                if (v.Ball.Velocity.Length() < 0.3f) dead++;
                if (v.BallPos.Z < rs) ahead++;
            }
            hist.Enqueue((t, v.BallPos.Y, v.BallPos.Z, players[3].Transform.Position.Z));
            while (hist.Count > 0 && hist.Peek().T < t - 3) hist.Dequeue();
            // A serve wait starts at the first frame with a kinematic ball and ends once the ball
            // is dynamic and ilkVurus is false; -1 means no wait is running.
            if (v.Ball.IsKinematic && serveAt < 0) serveAt = t;
            if (serveAt >= 0 && !v.BallState.ilkVurus && !v.Ball.IsKinematic)
            {
                if (t - serveAt > 6) log?.WriteLine(string.Format(inv, "{0,6:0.00} SERVE from {1:0.00} touched after {2:0.0} s by {3}", t, serveAt, t - serveAt, v.BallState.balllastHitTagName));
                serveAt = -1;
            }
            // Goals are found by comparing with the last scores seen, so the line appears in the
            // frame where a score changes.
            if (m.blueTeamScore != blue || m.redTeamScore != red)
            {
                (blue, red) = (m.blueTeamScore, m.redTeamScore);
                var rk = players[3];
                // The window cannot be empty here because this frame was queued above; Peek gives
                // its oldest entry.
                var goal = string.Format(inv, "{0,6:0.00} GOAL {1}-{2} last touch {3}; red keeper z {4:0.00} y {5:0.00} {6}", t, blue, red, v.BallState.balllastHitTagName,
                    rk.Transform.Position.Z, rk.Transform.Position.Y, rk.leftLegOnGround || rk.rightLegOnGround ? "down" : "air")
                    + string.Format(inv, "; last 3 s: ball top {0:0.0}, ball z from {1:0.0}, keeper z {2:0.0}..{3:0.0}", hist.Max(h => h.BallY), hist.Peek().BallZ, hist.Min(h => h.KeeperZ), hist.Max(h => h.KeeperZ));
                log?.WriteLine(goal);
                goals?.Add(goal.Trim());
            }
            // The next line is due one interval after the last printed one, not on a fixed grid.
            // Without a log the sampling is skipped, but the counters and goal lines above still
            // run.
            if (log == null || t < next) continue;
            next = t + every;
            var b = v.BallPos;
            log.WriteLine(string.Format(inv, "{0,6:0.00} | {1,6:0.00},{2,5:0.00},{3,6:0.00} {4} | {5} | {6} | {7} | {8}", t, b.Z, b.Y, v.Ball.Velocity.Z,
                v.Live ? "L" : "-", Fig(players[0]), Fig(players[1]), Fig(players[2]), Fig(players[3])));
        }
        // Max(1, live) keeps a match without live frames from dividing by zero. With 600 live
        // frames, 30 of them still, the share is 100 * 30 / 600 = 5.
        var summary = new Summary(m.blueTeamScore, m.redTeamScore, host.Time.Time - start, 100.0 * dead / Math.Max(1, live),
            100.0 * ahead / Math.Max(1, live), sumGap / Math.Max(1, live));
        log?.WriteLine(string.Format(inv, "end {0}-{1} after {2:0} s; live frames: ball still {3:0}%, ball in front of the red striker {4:0}%, striker-ball gap {5:0.0}",
            summary.Blue, summary.Red, summary.Seconds, summary.StillShare, summary.AheadShare, summary.StrikerGap));
        return summary;
    }

    private static int Goals(BenchArgs args, int seeds, TextWriter o)
    {
        var lines = new List<string>[seeds];
        var summaries = new Summary[seeds];
        // Each match writes to its own array slot, so no lock is needed, and printing after the
        // loop keeps the output in seed order.
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i =>
        {
            lines[i] = new List<string>();
            summaries[i] = Trace((ulong)(i + 1), args.Text("--plan"), float.PositiveInfinity, 300, powerUps: false, log: null, lines[i]);
        });
        for (var i = 0; i < seeds; i++) foreach (var l in lines[i]) o.WriteLine($"seed {i + 1}: {l}");
        // The averages weigh matches equally, however many live frames each had.
        o.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "summary: goals human {0} computer {1} in {2:0} s; ball still {3:0.0}%, in front of red striker {4:0.0}%, gap {5:0.00}",
            summaries.Sum(r => r.Blue), summaries.Sum(r => r.Red), summaries.Sum(r => r.Seconds),
            summaries.Average(r => r.StillShare), summaries.Average(r => r.AheadShare), summaries.Average(r => r.StrikerGap)));
        return 0;
    }
}
