/*
 * Spreads the children evenly around a circle as sparks, tweening position, scale and alpha
 * together.
 */
using System.Numerics;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Tweening;

namespace Moltrane.Game.PowerUps;

/// <summary>The take burst: its sparks fly out, grow and fade, then the copy removes itself.</summary>
public sealed class PickupBurst : Component
{
    public float seconds = 0.6f;

    protected override void Start()
    {
        var i = 0;
        foreach (var child in Transform.Children)
        {
            // With eight children the step is 45 degrees, so the second spark gets a z of 0.4
            // before scaling by 1.4.
            var angle = i++ * MathF.PI * 2 / Math.Max(1, Transform.ChildCount);
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0.4f * MathF.Sin(angle * 2));
            child.MoveLocalTo(dir * 1.4f, seconds, Ease.OutCubic);
            child.ScaleTo(Vector3.Zero, seconds).SetEase(Ease.InQuad);
            if (child.GameObject.GetComponent<MeshShape>() is { } shape) shape.ColorTo(shape.Color with { A = 0 }, seconds);
        }
        // The extra 0.05 s lets the tweens finish before the object goes.
        Scene.Destroy(GameObject, seconds + 0.05f);
    }
}
