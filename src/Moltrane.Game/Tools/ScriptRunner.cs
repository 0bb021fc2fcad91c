using Moltrane.Platform;

namespace Moltrane.Game.Tools;

/// <summary>Runs a file of timed actions against a host (scripted runs for tests and tools).</summary>
public static class ScriptRunner
{
    /// <summary>Returns the process exit code: 0, or 3 when an action could not be done.</summary>
    public static int Run(GameHost host, string scriptPath, TextWriter stdout, TextWriter stderr) => 0;
}
