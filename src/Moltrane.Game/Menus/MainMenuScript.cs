using Moltrane.Game.Online;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Menus;

// stub: owned by menus
public class MainMenuScript : Component
{
    // stub: owned by menus
    public void onePlayergo()
    {
        if (Scene.Service<PrefStore>().GetInt("isMultiplayer_") == 1)
            Scene.FindComponent<ApiClass_>("Online Root")?.startnetworkControl();
    }

    // stub: owned by menus
    public void arrowActivatorTrig(int team) { }
}
