/*
 * Gives each setting and saved value a typed key object, so that reading one through PrefStore
 * fixes both its name and whether it holds a number or text. The string passed to a key is the
 * name under which data is stored, so changing that string leaves values already saved under the
 * old one unread. Initializers run from top to bottom: the single keys come first, then the lists
 * and seat tables that copy them, then the reflection scan behind All. A key declared below
 * something that uses it would still hold its default value at that moment. A new public static
 * key field enters All without further work, while the jersey locks are private table entries
 * reached through formalarLockStatus or AllJerseyLocks.
 */
namespace Moltrane.Game.GameState;

/// <summary>The four seats of the jersey screen, in the order the lock keys name them.</summary>
public enum JerseySeat { BluePivot, BlueGuard, RedPivot, RedGuard }

/// <summary>
/// Every key of the persistent store with its type. Code reads and writes the store through these, never through
/// a literal. The only keys built at run time are the jersey locks (<see cref="formalarLockStatus"/>).
/// </summary>
#pragma warning disable IDE1006 // the key names are the store's own
public static class Keys
{
    /// <summary>
    /// Sizes the lock table, bounds the number check and ends the enumeration, giving 4 seats x 40
    /// = 160 locks. The range text in formalarLockStatus's exception is a literal and does not
    /// follow this value.
    /// </summary>
    public const int JerseyCount = 40;

    // settings
    public static readonly IntKey musicToggleStatus = new("musicToggleStatus");
    public static readonly IntKey effectToggleStatus = new("effectToggleStatus");
    public static readonly IntKey replaysToggleStatus = new("replaysToggleStatus");
    public static readonly IntKey twoButtonsToggleStatus = new("twoButtonsToggleStatus");
    public static readonly IntKey endlessToggleStatus = new("endlessToggleStatus");
    public static readonly IntKey currentCam_ = new("currentCam_");
    public static readonly IntKey camHintClicked = new("camHintClicked");
    public static readonly IntKey EVERYPLAYFULLCLOSE = new("EVERYPLAYFULLCLOSE");
    public static readonly IntKey powerUpStatus_ = new("powerUpStatus_");
    public static readonly IntKey weatherStatus_ = new("weatherStatus_");
    /// <summary>The computer's level in one-player matches: 0 normal (also when never written), 1 easy, 2 hard.</summary>
    public static readonly IntKey cpuDifficulty_ = new("cpuDifficulty_");

    // mode blackboard
    public static readonly IntKey isMultiplayer_ = new("isMultiplayer_");
    /// <summary>
    /// Player_AI.OnlinePair reads this when isMultiplayer_ is 1 and netStatus_ is "NetVerified": 0
    /// makes the computer press Blue, 1 Red, and any other number presses neither.
    /// </summary>
    public static readonly IntKey currentSide = new("currentSide");
    /// <summary>
    /// Player_AI uses the stored difficulty only while this is 0, and its offline regular taps go
    /// through only for 0 or 1; another value suppresses them.
    /// </summary>
    public static readonly IntKey isThisTournamentMatch = new("isThisTournamentMatch");
    public static readonly IntKey sira_customizePanel = new("sira_customizePanel");
    /// <summary>Written only by the connectivity monitor of the platform layer.</summary>
    public static readonly TextKey netStatus_ = new("netStatus_");

    // match results and counters
    public static readonly IntKey blueScorePref = new("blueScorePref");
    public static readonly IntKey redScorePref = new("redScorePref");
    public static readonly IntKey playedGameCount = new("playedGameCount");
    public static readonly IntKey turnedMenuCount = new("turnedMenuCount");
    public static readonly IntKey firstStartStatus = new("firstStartStatus");

    // offline tournament
    public static readonly IntKey is_in_tournament = new("is_in_tournament");
    public static readonly IntKey whichTournament = new("whichTournament");
    public static readonly IntKey CountrySelected = new("CountrySelected");
    public static readonly TextKey currentCountry = new("currentCountry");
    public static readonly IntKey currentCountry_id = new("currentCountry_id");
    public static readonly IntKey oppCountry_id1 = new("oppCountry_id1");
    public static readonly IntKey oppCountry_id2 = new("oppCountry_id2");
    public static readonly IntKey oppCountry_id3 = new("oppCountry_id3");
    public static readonly IntKey sagAltKazanan = new("sagAltKazanan");
    /// <summary>
    /// This key and the next belong to the tournament group but also stand in
    /// LaunchClearedBlackboard; the group's other keys are not in that list, so progress held there
    /// is not cleared with them.
    /// </summary>
    public static readonly IntKey turnuvaReadymatch1Start = new("turnuvaReadymatch1Start");
    public static readonly IntKey turnuvaReadymatch2Start = new("turnuvaReadymatch2Start");
    public static readonly IntKey tournamentMatchStatus = new("tournamentMatchStatus");
    public static readonly IntKey tournament_firstMatch_Status = new("tournament_firstMatch_Status");
    public static readonly IntKey tournament_secondMatch_Status = new("tournament_secondMatch_Status");
    public static readonly IntKey tournament_1completed_1time = new("tournament_1completed_1time");
    public static readonly IntKey tournament_2completed_1time = new("tournament_2completed_1time");

    // gold, jerseys and appearance
    public static readonly IntKey currentGold_ = new("currentGold_");
    /// <summary>
    /// Listed in FirstRunMarkers. FirstRun.Once treats 0 as not yet set up and writes 1 after the
    /// set-up returns, so a set-up that throws leaves its marker at 0 and is tried again.
    /// </summary>
    public static readonly IntKey FirstLogin = new("FirstLogin");
    public static readonly IntKey sira_bluepivot = new("sira_bluepivot");
    public static readonly IntKey sira_blueguard = new("sira_blueguard");
    public static readonly IntKey sira_redpivot = new("sira_redpivot");
    public static readonly IntKey sira_redguard = new("sira_redguard");
    /// <summary>
    /// The four keys ending in 2 are separate store entries from the four above, so writing a
    /// choice here leaves the committed jersey unchanged.
    /// </summary>
    public static readonly IntKey sira_bluepivot2 = new("sira_bluepivot2");
    public static readonly IntKey sira_blueguard2 = new("sira_blueguard2");
    public static readonly IntKey sira_redpivot2 = new("sira_redpivot2");
    public static readonly IntKey sira_redguard2 = new("sira_redguard2");
    public static readonly IntKey blue1hair = new("blue1hair");
    public static readonly IntKey blue1shirt = new("blue1shirt");
    public static readonly IntKey blue1shoes = new("blue1shoes");
    public static readonly IntKey red1hair = new("red1hair");
    public static readonly IntKey red1shirt = new("red1shirt");
    public static readonly IntKey red1shoes = new("red1shoes");
    public static readonly IntKey currentLevel = new("currentLevel");
    public static readonly IntKey needNextLevelReachXp = new("needNextLevelReachXp");
    public static readonly IntKey currentXp = new("currentXp");
    public static readonly TextKey UserProfileName = new("UserProfileName");

    // online identity and online play
    public static readonly IntKey firstTimeOpen = new("firstTimeOpen");
    public static readonly TextKey phone_id = new("phone_id");
    public static readonly TextKey currentHash = new("currentHash");
    public static readonly IntKey alreadyRegisteredAsUser = new("alreadyRegisteredAsUser");
    public static readonly TextKey myUserID = new("myUserID");
    public static readonly TextKey myRUserID = new("myRUserID");
    public static readonly TextKey myUserNickName = new("myUserNickName");
    /// <summary>
    /// Held as text, unlike blueScorePref and redScorePref, so a caller that needs a number has to
    /// parse it.
    /// </summary>
    public static readonly TextKey myCurrentMultiplayerScore = new("myCurrentMultiplayerScore");
    public static readonly TextKey lastJoinedRoomId = new("lastJoinedRoomId");
    public static readonly IntKey WhichOppFound_ = new("WhichOppFound_");
    public static readonly IntKey whichMultiplayer = new("whichMultiplayer");

    // online world cup
    public static readonly IntKey isInTheCup = new("isInTheCup");
    public static readonly TextKey currentCountryIOC = new("currentCountryIOC");
    public static readonly TextKey sessionID = new("sessionID");
    public static readonly IntKey isTodayMatchAvailable = new("isTodayMatchAvailable");
    public static readonly IntKey firstTimeChoose = new("firstTimeChoose");

    // ads and cross-promotion
    public static readonly IntKey adsFree = new("adsFree");
    public static readonly IntKey adShowedCount_ = new("adShowedCount_");
    public static readonly IntKey adsShowd = new("adsShowd");

    /// <summary>The first-run markers: settings defaults, customization set-up, device identity, world cup chooser.</summary>
    public static readonly IReadOnlyList<IntKey> FirstRunMarkers = [firstStartStatus, FirstLogin, firstTimeOpen, firstTimeChoose];

    /// <summary>The mode blackboard keys that every launch and every return to the menu clear.</summary>
    public static readonly IReadOnlyList<IntKey> LaunchClearedBlackboard = [isMultiplayer_, isThisTournamentMatch, turnuvaReadymatch1Start, turnuvaReadymatch2Start];

    /// <summary>
    /// Indexed by JerseySeat, so the order must match the enum. Each word is part of 40 stored lock
    /// names, and changing one would orphan the locks saved under it. It must stay above LockKeys,
    /// whose initializer reads it.
    /// </summary>
    private static readonly string[] SeatWords = ["BluePivot", "BlueGuard", "RedPivot", "RedGuard"];
    /// <summary>
    /// Same order as JerseySeat: RedPivot is 2 and picks sira_redpivot. Jersey indexes it directly,
    /// so an undefined seat value ends in an IndexOutOfRangeException.
    /// </summary>
    private static readonly IntKey[] CommittedJersey = [sira_bluepivot, sira_blueguard, sira_redpivot, sira_redguard];
    /// <summary>
    /// Must stay parallel to CommittedJersey, so that one seat value finds both halves of a pair:
    /// RedPivot gives sira_redpivot2 here.
    /// </summary>
    private static readonly IntKey[] WorkingJersey = [sira_bluepivot2, sira_blueguard2, sira_redpivot2, sira_redguard2];
    /// <summary>
    /// Built once when the class initializes, so looking up a lock is an array read and builds no
    /// string.
    /// </summary>
    private static readonly IntKey[,] LockKeys = BuildLockKeys();

    /// <summary>The lock key of jersey <paramref name="n"/> (0..39) of a seat: "formalarLockStatusBluePivot0" .. "formalarLockStatusRedGuard39".</summary>
    public static IntKey formalarLockStatus(JerseySeat seat, int n)
    {
        // An enum variable can hold any integer. The unsigned cast turns -1 into 4294967295, so
        // one comparison rejects both ends. RedGuard must remain the highest seat for this bound
        // to hold.
        if ((uint)seat > (uint)JerseySeat.RedGuard) throw new ArgumentOutOfRangeException(nameof(seat));
        // The same cast rejects negative numbers too: 39 passes, while 40 and -1 throw.
        if ((uint)n >= JerseyCount) throw new ArgumentOutOfRangeException(nameof(n), n, "jersey numbers are 0..39");
        // For example, RedPivot and 7 read row 2, column 7, which holds
        // "formalarLockStatusRedPivot7".
        return LockKeys[(int)seat, n];
    }

    /// <summary>"sira_bluepivot" and its three siblings: the committed jersey of a seat.</summary>
    public static IntKey Jersey(JerseySeat seat) => CommittedJersey[(int)seat];

    /// <summary>"sira_bluepivot2" and its three siblings: the jersey being chosen while the jersey screen is open.</summary>
    public static IntKey JerseyWorking(JerseySeat seat) => WorkingJersey[(int)seat];

    /// <summary>Every fixed key with its type (the jersey locks are not included; see <see cref="AllJerseyLocks"/>).</summary>
    public static IReadOnlyList<(string Name, bool IsText)> All { get; } = typeof(Keys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.FieldType == typeof(IntKey) || f.FieldType == typeof(TextKey))
        .Select(f => f.GetValue(null) switch
        {
            IntKey k => (k.Name, false),
            TextKey t => (t.Name, true),
            _ => throw new InvalidOperationException(),
        })
        .ToArray();

    /// <summary>
    /// Runs lazily: nothing is produced until the caller enumerates, and a second enumeration walks
    /// the table again, yielding the same entries that formalarLockStatus returns.
    /// </summary>
    public static IEnumerable<IntKey> AllJerseyLocks()
    {
        // Seat by seat: BluePivot 0 to 39 first, then BlueGuard, RedPivot and RedGuard.
        for (var s = 0; s < SeatWords.Length; s++)
            for (var n = 0; n < JerseyCount; n++)
                yield return LockKeys[s, n];
    }

    /// <summary>
    /// Called from the LockKeys initializer during class initialization, so an exception here would
    /// make the whole Keys class unusable.
    /// </summary>
    private static IntKey[,] BuildLockKeys()
    {
        // The row count comes from SeatWords, not from the enum; a seat added to JerseySeat needs
        // a word there as well as an entry in both jersey arrays.
        var keys = new IntKey[SeatWords.Length, JerseyCount];
        // Numbers are appended without padding, as in "BluePivot7", and with the invariant
        // culture, so the stored names do not depend on the device's language settings.
        for (var s = 0; s < SeatWords.Length; s++)
            for (var n = 0; n < JerseyCount; n++)
                keys[s, n] = new IntKey("formalarLockStatus" + SeatWords[s] + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return keys;
    }
}
#pragma warning restore IDE1006
