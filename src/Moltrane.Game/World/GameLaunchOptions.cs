namespace Moltrane.Game.World;

/// <summary>How the game was launched; filled by the desktop's command line.</summary>
public sealed record GameLaunchOptions
{
    public string DataDir { get; init; } = "";
    /// <summary>Base address of the game's web API; null means the embedded server (or none when headless tests say so).</summary>
    public string? ApiUrl { get; init; }
    public string? WorldCupUrl { get; init; }
    /// <summary>Offset of the request hash window shared with the game server (0 to 32); null keeps the setting's.</summary>
    public int? HashWindowOffset { get; init; }
    public ulong Seed { get; init; } = 1;
    public bool Headless { get; init; }
    /// <summary>Use an in-memory store (tests, simulations).</summary>
    public bool InMemoryStore { get; init; }
    /// <summary>The developer keys are live (--dev-keys); off for players.</summary>
    public bool DeveloperKeys { get; init; }
}
