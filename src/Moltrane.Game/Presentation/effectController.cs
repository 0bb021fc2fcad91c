// stub: owned by match
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Presentation;

public sealed class effectController : Component
{
    public void PlayJump() { }
    public void playJumpUp() { }
    public void PlaykafaPunch() { }
    public void playPunch() { }
    public void playJumpDown() { }
}
