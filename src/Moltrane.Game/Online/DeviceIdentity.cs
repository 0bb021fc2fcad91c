using System.Globalization;
using System.Security.Cryptography;
using Moltrane.Game.GameState;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Online;

/// <summary>
/// What makes one installation different from every other: the phone id of the online identity and the profile
/// name. Both are drawn from the operating system's cryptographic random source, never from the seeded play random,
/// so two installs (or two runs with the same seed) do not share an identity and no seed predicts one.
/// </summary>
public static class DeviceIdentity
{
    /// <summary>Smallest number of a phone id or profile name.</summary>
    public const int NumberMin = 100000;

    /// <summary>Bound (excluded) of the number of a phone id or profile name.</summary>
    public const int NumberBound = 999999;

    public const string ProfileNamePrefix = "Player_";

    /// <summary>What a dump of the store prints in place of a secret value.</summary>
    public const string Hidden = "(hidden)";

    /// <summary>A new phone id: the decimal text of a number from 100000 to 999998.</summary>
    public static string NewPhoneId(IRandom play) => Number(play).ToString(CultureInfo.InvariantCulture);

    /// <summary>A new profile name: "Player_" and a number from 100000 to 999998.</summary>
    public static string NewProfileName(IRandom play) => ProfileNamePrefix + Number(play).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Store keys whose values open the account: the hash, and the ids it is derived from (the phone id and the login
    /// id). Dumps of the store print that such a key is there, never its value.
    /// </summary>
    public static bool IsSecretKey(string key) =>
        key.Contains("hash", StringComparison.OrdinalIgnoreCase) || key == Keys.phone_id.Name || key == Keys.myRUserID.Name;

    // The seeded stream still steps past the draw it once supplied here, so a seed plays the same matches as it did
    // before identities stopped coming from it.
    private static int Number(IRandom play)
    {
        play.Range(NumberMin, NumberBound);
        return RandomNumberGenerator.GetInt32(NumberMin, NumberBound);
    }
}
