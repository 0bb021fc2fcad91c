namespace Moltrane.Game.Tools;

public sealed record SimulateOptions(int Matches, ulong Seed = 1, bool PowerUps = false, bool Json = false, int Parallel = 1);

/// <summary>Plays computer-against-computer matches headless and prints one line per match and a summary.</summary>
public static class Simulator
{
    public static int Run(SimulateOptions options, TextWriter stdout, TextWriter stderr) => 0;
}
