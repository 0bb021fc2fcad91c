using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Netplay;

namespace Moltrane.Game.Tools;

public sealed record SimulateOptions(int Matches, ulong Seed = 1, bool PowerUps = false, bool Json = false, int Parallel = 1, string? RecordDir = null);

/// <summary>The outcome of one simulated match.</summary>
public sealed record MatchResult(int Match, ulong Seed, int Blue, int Red, string Winner, int Outs, double GameSeconds, double WallSeconds,
    int PickupsSpawned, IReadOnlyDictionary<string, int> Taken, bool Finished);

/// <summary>
/// Plays computer-against-computer matches headless, each in its own host and world with an in-memory store, and
/// prints one line (or JSON object) per match in match order, then a summary with the speed in game seconds per
/// wall second. Match k uses seed S + k - 1, so a match replays the same whatever the thread count.
/// </summary>
public static class Simulator
{
    public const double MaxGameSeconds = 900;

    public static int Run(SimulateOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Matches < 1)
        {
            stderr.WriteLine("simulate: the number of matches must be at least 1");
            return 2;
        }
        var parallel = Math.Clamp(options.Parallel, 1, Math.Max(1, Environment.ProcessorCount * 4));
        var results = new MatchResult?[options.Matches];
        var gate = new object();
        var printed = 0;
        var wall = Stopwatch.StartNew();

        void Finish(int index, MatchResult r)
        {
            lock (gate)
            {
                results[index] = r;
                while (printed < results.Length && results[printed] is { } next)
                {
                    stdout.WriteLine(options.Json ? JsonLine(next, options.PowerUps) : TextLine(next, options.PowerUps));
                    printed++;
                }
                stdout.Flush();
            }
        }

        Parallel.For(0, options.Matches, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var seed = options.Seed + (ulong)i;
            MatchResult r;
            try { r = PlayMatch(i + 1, seed, options.PowerUps, options.RecordDir); }
            catch (Exception e)
            {
                lock (gate) stderr.WriteLine($"simulate: match {i + 1} (seed {seed}) failed: {e.Message}");
                r = new MatchResult(i + 1, seed, 0, 0, "none", 0, 0, 0, 0, new Dictionary<string, int>(), false);
            }
            Finish(i, r);
        });

        wall.Stop();
        var gameSeconds = results.Sum(r => r!.GameSeconds);
        var wallSeconds = wall.Elapsed.TotalSeconds;
        var speed = wallSeconds > 0 ? gameSeconds / wallSeconds : 0;
        var digest = Digest(results!);
        stdout.WriteLine(options.Json
            ? Json(w =>
            {
                w.WriteBoolean("summary", true);
                w.WriteNumber("matches", options.Matches);
                w.WriteNumber("game_seconds", Math.Round(gameSeconds, 1));
                w.WriteNumber("wall_seconds", Math.Round(wallSeconds, 2));
                w.WriteNumber("speed", Math.Round(speed, 1));
                w.WriteString("digest", digest);
            })
            : string.Create(CultureInfo.InvariantCulture,
                $"{options.Matches} matches: {gameSeconds:0.0} game s in {wallSeconds:0.00} s wall, speed {speed:0.0}x real time, results digest {digest}"));
        stdout.Flush();
        return results.All(r => r!.Finished) ? 0 : 1;
    }

    /// <summary>
    /// Starts a computer-against-computer match on a fresh host the way a player does: the menu's button, the jersey
    /// screen's ready button, then the match options' start button. Returns the match controller.
    /// </summary>
    public static MainScript StartComputerMatch(GameHost host)
    {
        host.Start();
        host.RunSeconds(0.5f);
        var m = GameRefs.Of(host.Scene).Match ?? throw new InvalidOperationException("the scene has no match controller");
        var menu = GameRefs.Of(host.Scene).Menu ?? throw new InvalidOperationException("the scene has no start menu");
        menu.cpuvscpuPlayerStart();
        host.RunSeconds(0.2f);
        menu.readyToGoMatchSettingsScreen();
        host.RunSeconds(0.5f);
        menu.StartAfterMatchSettings();
        host.RunSeconds(0.1f);
        if (!m._cpuvscpumode || !m.cpuMode) throw new InvalidOperationException("the computer-against-computer match did not start");
        return m;
    }

    /// <summary>
    /// One match: the start screen's computer-against-computer button, then frames until the end screen. With
    /// <paramref name="displayHz"/> the match runs as the window runs it, one display refresh at a time at that rate.
    /// </summary>
    public static MatchResult PlayMatch(int match, ulong seed, bool powerUps, string? recordDir = null, int? displayHz = null)
    {
        var wall = Stopwatch.StartNew();
        using var host = GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = seed },
            new GameHostOptions { Audio = new SilentAudio() });
        host.Store.Set(Keys.powerUpStatus_, powerUps ? 0 : 1);
        var m = StartComputerMatch(host);
        // nobody watches a simulated match: its goals need no instant replay
        foreach (var replay in host.Scene.FindComponents<Moltrane.Game.Replay.ReplayController>()) replay.Recording = false;

        using var recording = recordDir != null ? new Moltrane.Game.Replay.MatchRecording(host) : null;
        var start = host.Time.Time;
        // the game frame the match ended in: a slow display's refresh runs two, and the second is not the match's
        float? endedAt = null;
        host.AfterFrame += () => endedAt ??= m.gameEndFlag ? host.Time.Time : null;
        while (!m.gameEndFlag && host.Time.Time - start < MaxGameSeconds && !host.QuitRequested)
        {
            if (displayHz is { } hz) host.RunDisplayFrame(1f / hz);
            else host.RunFrame(GameHost.HeadlessFrameTime);
        }

        var gameSeconds = (endedAt ?? host.Time.Time) - start;
        if (recording != null)
        {
            Directory.CreateDirectory(recordDir!);
            recording.File.Save(Path.Combine(recordDir!, $"match-{match:000}-seed-{seed}.replay"));
        }
        var winner = !m.gameEndFlag ? "none" : m.blueTeamScore > m.redTeamScore ? "blue" : "red";
        var stats = m.u;
        return new MatchResult(match, seed, m.blueTeamScore, m.redTeamScore, winner, m.OutsThisMatch, gameSeconds, wall.Elapsed.TotalSeconds,
            stats?.SpawnedCount ?? 0, stats != null ? new Dictionary<string, int>(stats.TakenCounts) : new Dictionary<string, int>(), m.gameEndFlag);
    }

    /// <summary>
    /// A short hash over every match's result in match order (the exact game seconds included, the wall time not), so
    /// two runs with the same seed can be compared at a glance: any change to play changes it.
    /// </summary>
    public static string Digest(IReadOnlyList<MatchResult?> results)
    {
        var h = new StateHasher();
        void Mix(ulong v) => h.Add(v);
        foreach (var r in results)
        {
            if (r is null) { Mix(0); continue; }
            Mix((ulong)r.Match);
            Mix(r.Seed);
            Mix((ulong)r.Blue);
            Mix((ulong)r.Red);
            Mix((ulong)r.Outs);
            Mix((ulong)BitConverter.DoubleToInt64Bits(r.GameSeconds));
            Mix((ulong)r.PickupsSpawned);
            Mix(r.Finished ? 1UL : 0UL);
            foreach (var c in r.Winner) Mix(c);
            foreach (var (kind, count) in r.Taken.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                foreach (var c in kind) Mix(c);
                Mix((ulong)count);
            }
        }
        return StateHasher.Format(h.Value);
    }

    internal static string JsonLine(MatchResult r, bool powerUps) => Json(w =>
    {
        w.WriteNumber("match", r.Match);
        w.WriteNumber("seed", r.Seed);
        w.WriteNumber("blue", r.Blue);
        w.WriteNumber("red", r.Red);
        w.WriteString("winner", r.Winner);
        w.WriteNumber("outs", r.Outs);
        w.WriteNumber("game_seconds", Math.Round(r.GameSeconds, 1));
        w.WriteNumber("wall_seconds", Math.Round(r.WallSeconds, 2));
        if (powerUps)
        {
            w.WriteNumber("pickups_spawned", r.PickupsSpawned);
            w.WriteStartObject("taken");
            foreach (var (kind, count) in r.Taken.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kind, count);
            w.WriteEndObject();
        }
    });

    internal static string TextLine(MatchResult r, bool powerUps)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"match {r.Match} (seed {r.Seed}): blue {r.Blue} - {r.Red} red, winner {r.Winner}, outs {r.Outs}, {r.GameSeconds:0.0} game s, {r.WallSeconds:0.00} s wall");
        if (powerUps)
            line += $", pickups {r.PickupsSpawned}" + string.Concat(r.Taken.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $", {k.Key} {k.Value}"));
        return line;
    }

    internal static string Json(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Plays nothing and keeps nothing: a long simulation should not collect every sound.</summary>
    internal sealed class SilentAudio : IAudioBackend
    {
        public void PlayOneShot(string clip, float volume) { }
        public void PlayLoop(AudioSource source, string clip, float volume) { }
        public void StopLoop(AudioSource source) { }
        public void SetLoopVolume(AudioSource source, float volume) { }
    }
}
