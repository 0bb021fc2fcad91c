using System.Numerics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Match;

/// <summary>The two things the kick-off does to the ball's body: stop it dead and put it on the serve spot.</summary>
internal static class BallPhysics
{
    /// <summary>Kinematic and at once dynamic again, so it keeps no speed or spin; rotation zero.</summary>
    public static void Stop(GameObject ball)
    {
        if (ball.GetComponent<Rigidbody>() is { } rb)
        {
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = false;
            rb.Rotation = Quaternion.Identity;
            return;
        }
        ball.Transform.Rotation = Quaternion.Identity;
    }

    public static void Place(GameObject ball, Vector3 position)
    {
        if (ball.GetComponent<Rigidbody>() is { } rb) rb.Position = position;
        else ball.Transform.Position = position;
    }
}
