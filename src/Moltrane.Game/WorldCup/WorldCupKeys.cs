namespace Moltrane.Game.WorldCup;

/// <summary>The store keys private to the world cup screens.</summary>
public static class WorldCupKeys
{
    public const string isInTheCup = "isInTheCup";
    public const string currentCountryIOC = "currentCountryIOC";
    public const string sessionID = "sessionID";
    public const string isTodayMatchAvailable = "isTodayMatchAvailable";
    public const string firstTimeChoose = "firstTimeChoose";
    /// <summary>Our own: the session id whose score was last sent, so a score goes out once per session.</summary>
    public const string scoreSentForSession = "worldCupScoreSentFor";
}
