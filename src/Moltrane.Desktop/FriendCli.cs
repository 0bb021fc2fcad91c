using System.Globalization;
using Moltrane.Game.Online.Friend;

namespace Moltrane.Desktop;

/// <summary>
/// <c>--headless --api-url URL --friend-host | --friend-join CODE [--script FILE]</c>: a friend match without a
/// window. With --friend-host, --frames N caps the match at N steps for both sides and --seed is the match's seed.
/// </summary>
internal static class FriendCli
{
    /// <summary>Tests only: this peer nudges its ball after the given step, so the peers go out of sync.</summary>
    public const string PerturbVariable = "MOLTRANE_TEST_DESYNC_AT_STEP";

    public static int Run(LaunchArgs args, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var perturb = int.TryParse(Environment.GetEnvironmentVariable(PerturbVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var p) ? p : -1;
        return FriendPeer.Run(new FriendPeerOptions
        {
            ApiUrl = args.ApiUrl!,
            JoinCode = args.FriendJoin,
            ScriptPath = args.Script,
            DataDir = dataDir,
            Seed = args.Seed,
            StepLimit = args.Frames ?? 0,
            PerturbAtStep = perturb,
        }, stdout, stderr);
    }
}
