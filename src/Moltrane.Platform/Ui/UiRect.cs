/*
 * Derives edges from centre and size, with Y growing upwards; a point exactly on an edge counts as
 * inside.
 */
using System.Numerics;

namespace Moltrane.Platform.Ui;

public readonly record struct UiRect(Vector2 Center, Vector2 Size)
{
    public float Left => Center.X - Size.X / 2;
    public float Right => Center.X + Size.X / 2;
    public float Bottom => Center.Y - Size.Y / 2;
    public float Top => Center.Y + Size.Y / 2;

    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
}
