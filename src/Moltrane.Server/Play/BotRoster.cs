namespace Moltrane.Server.Play;

/// <summary>A seeded computer-played account shown on boards and offered as an opponent.</summary>
internal readonly record struct BotProfile(string Name, long Points, long Wins, long Losses);

/// <summary>
/// Generates plausible bot players: nicknames built from name and word lists, and records of games
/// whose points agree with the scoring rule (start + 25 × (wins − losses)). The same index gives the same bot.
/// </summary>
internal static class BotRoster
{
    private static readonly string[] Stems =
    [
        "Kaan", "Mert", "Lina", "Deniz", "Efe", "Mila", "Arda", "Zoe", "Luca", "Nora", "Emre", "Sena", "Yusuf", "Ece",
        "Hugo", "Ines", "Omar", "Sara", "Teo", "Ada", "Kerem", "Lola", "Baris", "Maya", "Jonas", "Elif", "Rui", "Aylin",
        "Goal", "Turbo", "Pixel", "Rocket", "Shadow", "Volley", "Header", "Striker", "Keeper", "Blocky", "Boot", "Jumbo",
    ];

    private static readonly string[] Tails =
    [
        "", "", "_", "-", "FC", "10", "07", "99", "23", "Pro", "King", "Star", "Jr", "_tr", "9", "Max", "Kick", "x",
    ];

    public static BotProfile Create(int index, long startingPoints, long pointsPerGame)
    {
        var random = new Random(7919 * (index + 1));
        var stem = Stems[random.Next(Stems.Length)];
        var tail = Tails[random.Next(Tails.Length)];
        var name = stem + tail;
        if (tail is "" or "_" or "-")
            name += random.Next(2, 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (random.Next(5) == 0)
            name = name.ToLowerInvariant();
        // Net wins of a mildly skewed spread, so boards show strong and weak players.
        var net = random.Next(-16, 37);
        if (startingPoints + pointsPerGame * net < 0)
            net = 0;
        var games = Math.Abs(net) + 2 * random.Next(3, 120);
        var wins = (games + net) / 2;
        var losses = games - wins;
        return new BotProfile(name, startingPoints + pointsPerGame * net, wins, losses);
    }

    /// <summary>Bots shown online in a room now: stable for ten minutes, more in the cheaper rooms.</summary>
    public static int OnlineInRoom(int room, int botCount, DateTimeOffset now)
    {
        if (botCount == 0)
            return 0;
        var slot = now.ToUnixTimeSeconds() / 600;
        var random = new Random(unchecked((int)(slot * 31 + room)));
        var (low, high) = room switch
        {
            1 => (0.30, 0.55),
            2 => (0.15, 0.35),
            _ => (0.05, 0.20),
        };
        var share = low + random.NextDouble() * (high - low);
        return Math.Clamp((int)Math.Round(botCount * share), 1, botCount);
    }
}
