using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Presentation;

/// <summary>On a flat shadow object: pins it to a fixed offset from its parent, 0.1 units lower in world space.</summary>
public sealed class DropShadow : Component
{
    public Vector3 zeropos = new(-0.1f, 0.2f, 0f);

    protected override void Update()
    {
        Transform.LocalPosition = zeropos;
        Transform.Position -= new Vector3(0, 0.1f, 0);
    }
}
