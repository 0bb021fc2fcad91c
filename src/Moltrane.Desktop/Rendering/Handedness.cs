using System.Numerics;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// The one place where game coordinates become drawing coordinates. The game's axes (x across, y up, z along the
/// pitch) are seen the way its original engine shows them: looking along +z with y up, +x is on the right. OpenGL
/// shows +x on the left in that view, so the renderer mirrors x. Rotations are mirrored to match (a proper
/// rotation again, so triangle winding and culling stay right).
/// </summary>
public static class Handedness
{
    public static Vector3 Point(Vector3 game) => new(-game.X, game.Y, game.Z);

    public static Vector3 Direction(Vector3 game) => new(-game.X, game.Y, game.Z);

    public static Quaternion Rotation(Quaternion game) => new(game.X, -game.Y, -game.Z, game.W);
}
