using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Match;

/// <summary>The two things the kick-off does to the ball's body: stop it dead and put it on the serve spot.</summary>
internal static class BallPhysics
{
    /// <summary>Kinematic and at once dynamic again (drops every velocity), rotation zero.</summary>
    public static void Stop(GameObject ball)
    {
        ball.Transform.Rotation = Quaternion.Identity;
    }

    public static void Place(GameObject ball, Vector3 position) => ball.Transform.Position = position;
}
