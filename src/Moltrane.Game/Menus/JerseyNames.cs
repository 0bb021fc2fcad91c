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

    /// <summary>How many styles of each item the art provides.</summary>
    public const int HairStyles = 10, ShirtStyles = 6, ShoeStyles = 8;

    public static string Hair(int i) => $"hair{i}";
    public static string HairOutline(int i) => $"hairOutline{i}";
    public static string Shirt(int i) => $"shirt{i}";
    public static string ShirtOutline(int i) => $"shirtOutline{i}";
    public static string Shoes(int i) => $"shoes{i}";

    /// <summary>Colour of hair style <paramref name="i"/> on the 3D figures (which draw shapes, not sprites).</summary>
    public static Moltrane.Platform.Color HairColor(int i) => HairColors[(uint)i % (uint)HairColors.Length];
    public static Moltrane.Platform.Color ShirtColor(int i) => ShirtColors[(uint)i % (uint)ShirtColors.Length];
    public static Moltrane.Platform.Color ShoesColor(int i) => ShoesColors[(uint)i % (uint)ShoesColors.Length];

    private static readonly Moltrane.Platform.Color[] HairColors =
        [new(0.23f, 0.15f, 0.09f), new(0.08f, 0.07f, 0.07f), new(0.93f, 0.78f, 0.36f), new(0.72f, 0.29f, 0.12f), new(0.85f, 0.85f, 0.88f), new(0.3f, 0.55f, 0.95f)];
    private static readonly Moltrane.Platform.Color[] ShirtColors =
        [new(1f, 1f, 1f), new(0.12f, 0.12f, 0.14f), new(0.98f, 0.82f, 0.2f), new(0.25f, 0.75f, 0.35f), new(0.6f, 0.3f, 0.8f), new(1f, 0.55f, 0.15f)];
    private static readonly Moltrane.Platform.Color[] ShoesColors =
        [new(0.1f, 0.1f, 0.12f), new(0.97f, 0.97f, 0.97f), new(0.95f, 0.2f, 0.2f), new(0.2f, 0.5f, 0.95f), new(1f, 0.84f, 0.1f), new(0.2f, 0.85f, 0.45f)];
}
