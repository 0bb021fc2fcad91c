/*
 * Blends each child shape's colour towards ice on freezing and restores the saved colours on
 * thawing.
 */
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.PowerUps;

/// <summary>Tints every shape of a figure icy blue while it is frozen and gives the colours back after.</summary>
public sealed class FrozenLook : Component
{
    private static readonly Color Ice = new(0.62f, 0.86f, 1f);
    private readonly List<(MeshShape Shape, Color Color)> _saved = new();

    public bool Frozen { get; private set; }

    public void SetFrozen(bool frozen)
    {
        // A repeated freeze must stop here, or the tinted colours would be saved as the normal
        // ones.
        if (frozen == Frozen) return;
        Frozen = frozen;
        if (frozen)
        {
            _saved.Clear();
            foreach (var s in GameObject.GetComponentsInChildren<MeshShape>(includeInactive: true))
            {
                _saved.Add((s, s.Color));
                // Moves three quarters of the way to Ice: a red channel of 0.2 becomes 0.515.
                s.Color = Color.Lerp(s.Color, Ice, 0.75f);
            }
        }
        else
        {
            foreach (var (shape, color) in _saved)
                if (!shape.IsDestroyed) shape.Color = color;
            _saved.Clear();
        }
    }
}
