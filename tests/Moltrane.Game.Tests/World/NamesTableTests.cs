/*
 * Checks two hand-kept tables, the object names and the dialog registry, against the scene that
 * the match harness builds. Both tests collect or label failures by name, so a broken entry can be
 * found at once.
 */
using Moltrane.Game.Tests.Match;
using Moltrane.Game.World;

namespace Moltrane.Game.Tests.World;

/// <summary>The table of object names against the built scene: a name the game looks up that no builder makes is a fault.</summary>
public sealed class NamesTableTests
{
    // made later than the scene's build, on purpose
    private static readonly Dictionary<string, string> MadeLater = new()
    {
        [Names.AdsService] = "the desktop's ads service, absent from headless runs",
        [Names.playerShadow_] = "renamed after its player when the player starts",
        [Names.LoadingScreen] = "the loading screen's own scene, gone before the game scene is up",
        [Names.redCustPanel] = "the rules' second jersey panel: here the jersey screen is one panel for both sides",
    };

    [Fact]
    public void EveryNameInTheTable_IsAnObjectOfTheBuiltScene()
    {
        using var h = new MatchHarness();
        // Reflection picks the public string constants, so a new name is covered without touching
        // this test. Names in MadeLater are skipped.
        var missing = typeof(Names).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(n => !MadeLater.ContainsKey(n) && h.Host.Scene.Find(n) == null)
            .ToArray();
        Assert.True(missing.Length == 0, "not in the scene: " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryDialogOfTheRegistry_IsMarkedModalInTheBuiltScene()
    {
        using var h = new MatchHarness();
        foreach (var row in Dialogs.Rows)
        {
            var dialog = h.Host.Scene.Find(row.Object)?.GetComponent<Moltrane.Platform.Ui.UiDialog>();
            // A missing object, a missing UiDialog and an unset Back all end as null here and fail
            // with the object's name.
            Assert.True(dialog?.Back != null, row.Object);
            // A fade is required only of rows that name a fade child.
            if (row.FadeChild != null) Assert.NotNull(dialog.Fade);
        }
    }
}
