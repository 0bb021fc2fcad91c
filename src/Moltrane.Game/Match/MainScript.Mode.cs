namespace Moltrane.Game.Match;

/// <summary>The way a match is played; none while the menus are up.</summary>
public enum MatchMode { None, OnePlayer, TwoPlayers, Penalty, CpuVsCpu }

public sealed partial class MainScript
{
    /// <summary>The mode of play, read from the mode flags the rest of the game reads.</summary>
    public MatchMode Mode =>
        _1player ? MatchMode.OnePlayer
        : _2players ? MatchMode.TwoPlayers
        : _penaltymode ? MatchMode.Penalty
        : _cpuvscpumode ? MatchMode.CpuVsCpu
        : MatchMode.None;

    /// <summary>
    /// The one place the mode flags are written: exactly the flag of <paramref name="mode"/> is set (none for
    /// <see cref="MatchMode.None"/>), and <see cref="cpuMode"/> becomes <paramref name="computer"/> when given.
    /// </summary>
    public void SetMode(MatchMode mode, bool? computer = null)
    {
        _1player = mode == MatchMode.OnePlayer;
        _2players = mode == MatchMode.TwoPlayers;
        _penaltymode = mode == MatchMode.Penalty;
        _cpuvscpumode = mode == MatchMode.CpuVsCpu;
        if (computer is { } c) cpuMode = c;
    }
}
