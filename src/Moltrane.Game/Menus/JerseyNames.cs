namespace Moltrane.Game.Menus;

/// <summary>
/// Names of the generated jersey and appearance pictures, as the desktop's sprite atlas registers them, and the
/// shop's price list. One place, so a rename on the art side is one edit here.
/// </summary>
public static class JerseyNames
{
    public const int Count = 40;

    /// <summary>Texture of jersey <paramref name="n"/> laid on a figure's body.</summary>
    public static string Texture(int n) => $"jersey{n}";

    /// <summary>Red's own jersey 0.</summary>
    public const string RedDefaultTexture = "jerseyRed0";

    /// <summary>The flat shirt icon of a texture, for the menus' preview figures.</summary>
    public static string IconOf(string texture) =>
        texture == RedDefaultTexture ? "jerseyIconRed0" : texture.StartsWith("jersey", StringComparison.Ordinal) ? "jerseyIcon" + texture["jersey".Length..] : texture;

    /// <summary>Price of jersey <paramref name="n"/> in gold: jersey 0 is free, then 50 rising by 25 a number.</summary>
    public static int Price(int n) => n <= 0 ? 0 : 50 + 25 * (n - 1);

    public const int AppearanceStyles = 6;

    public static string Hair(int i) => $"hair{i}";
    public static string HairOutline(int i) => $"hairOutline{i}";
    public static string Shirt(int i) => $"shirt{i}";
    public static string ShirtOutline(int i) => $"shirtOutline{i}";
    public static string Shoes(int i) => $"shoes{i}";
}
