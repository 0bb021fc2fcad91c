using Moltrane.Game.Menus;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>
/// Tags the hair, sleeves and shoes of the four figures with the appearance tags ("blue1Hair", "red2Shoes1", ...), so
/// the style choices of each side reach both of its players. Only untagged visual shapes are tagged: the body parts
/// keep their seat tags for the contact sensors.
/// </summary>
public static class JerseyFigureDecor
{
    private static readonly (string Player, string Side, int Number)[] Figures =
    [
        ("BluePlayer1", "blue", 1), ("BluePlayer2", "blue", 2), ("RedPlayer1", "red", 1), ("RedPlayer2", "red", 2),
    ];

    public static void Build(Scene scene)
    {
        foreach (var (player, side, n) in Figures)
        {
            var root = scene.Find(player);
            if (root == null) continue;
            var prefix = side + n;
            TagAll(root, "hair", prefix + "Hair");
            TagAll(root, "hairBack", prefix + "HairOutline");
            TagAll(root, "sleeve", prefix + "Shirt");
            var shoe = 1;
            foreach (var go in Named(root, "shoe"))
                if (go.Tag == "Untagged" && shoe <= 2) go.Tag = prefix + "Shoes" + shoe++;
        }
    }

    private static void TagAll(GameObject root, string name, string tag)
    {
        foreach (var go in Named(root, name))
            if (go.Tag == "Untagged") go.Tag = tag;
    }

    private static IEnumerable<GameObject> Named(GameObject root, string name)
    {
        foreach (var c in root.Transform.Children)
        {
            if (c.GameObject.Name == name) yield return c.GameObject;
            foreach (var d in Named(c.GameObject, name)) yield return d;
        }
    }
}
