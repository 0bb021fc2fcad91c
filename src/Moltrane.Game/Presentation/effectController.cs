using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Presentation;

// stub: owned by match
public class effectController : Component
{
    // stub: owned by match
    public void coin_spending() { }

    // stub: owned by match
    public void playMultiClick() { }

    // stub: owned by match
    public void PlayClick() { }
}
