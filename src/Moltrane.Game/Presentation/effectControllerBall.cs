// stub: owned by match
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Presentation;

public sealed class effectControllerBall : Component
{
    public void PlayTopYereCarpma() { }
    public void BallKickSound() { }
    public void PlayTopDirek() { }
}
