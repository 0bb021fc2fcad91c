using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

// stub: owned by menus
public class Customization : Component
{
    // stub: owned by menus
    public List<string> Blue_formalar = Enumerable.Range(0, 40).Select(n => "jersey" + n).ToList();
    // stub: owned by menus
    public List<string> Red_formalar = Enumerable.Range(0, 40).Select(n => n == 0 ? "jerseyRed0" : "jersey" + n).ToList();
    // stub: owned by menus
    public List<int> oppFoundedForms1 = new(), oppFoundedForms2 = new();
    // stub: owned by menus
    public List<UiLabel> goldBarLabels = new();

    // stub: owned by menus
    public void foundOppForms(int count)
    {
        oppFoundedForms1.Clear();
        oppFoundedForms2.Clear();
        for (var i = 0; i < count; i++)
        {
            oppFoundedForms1.Add(Scene.Random.Range(0, Blue_formalar.Count));
            oppFoundedForms2.Add(Scene.Random.Range(0, Blue_formalar.Count));
        }
    }
}
