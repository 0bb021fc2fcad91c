/*
 * Builds ready-made bodies for physics tests in a world that the caller owns. The ground is a
 * static body and everything else is a dynamic box or sphere, made upright and at the given
 * position. Figures are put together from single boxes joined at the neck and hips, and the caller
 * then moves the world on by whole steps.
 */
using System.Numerics;
using Moltrane.Platform.Physics;

namespace Moltrane.Platform.Tests.Physics;

/// <summary>Small scene pieces shared by the physics tests.</summary>
internal static class PhysicsTestScene
{
    /// <summary>A flat static ground whose top face lies at y = 0.</summary>
    public static PhysicsCollider AddGround(PhysicsWorld world, float bounciness = 0f)
    {
        // Box sizes are full lengths: 1 high and centred at -0.5 puts the top at 0, and the sides
        // reach 20 out from the origin.
        var ground = world.CreateStaticBody(new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        var collider = ground.AddBox(new Vector3(40f, 1f, 40f), Vector3.Zero);
        collider.Bounciness = bounciness;
        return collider;
    }

    public static PhysicsBody AddBall(PhysicsWorld world, Vector3 position, float radius = 0.25f, float mass = 1f)
    {
        var body = world.CreateBody(position, Quaternion.Identity);
        body.AddSphere(radius, Vector3.Zero);
        body.Mass = mass;
        return body;
    }

    /// <summary>A figure of torso, head and two legs on ball-socket joints, all in one collision group.</summary>
    public static PhysicsBody[] AddFigure(PhysicsWorld world, Vector3 feet, int group)
    {
        // Torso spans 1.0 to 1.6 above the feet, head 1.65 to 1.95, legs 0 to 1. The neck joint at
        // 1.62 therefore sits in the small gap, and the hips at 1.0 where legs meet torso.
        var torso = Part(world, feet + new Vector3(0f, 1.3f, 0f), new Vector3(0.5f, 0.6f, 0.3f), 3f, group);
        var head = Part(world, feet + new Vector3(0f, 1.8f, 0f), new Vector3(0.3f, 0.3f, 0.3f), 1f, group);
        var leftLeg = Part(world, feet + new Vector3(-0.13f, 0.5f, 0f), new Vector3(0.18f, 1f, 0.2f), 1f, group);
        var rightLeg = Part(world, feet + new Vector3(0.13f, 0.5f, 0f), new Vector3(0.18f, 1f, 0.2f), 1f, group);
        world.CreateBallSocketJoint(torso, head, feet + new Vector3(0f, 1.62f, 0f), Vector3.UnitY, Vector3.UnitX,
            -10f, 10f, 15f, 15f);
        world.CreateBallSocketJoint(torso, leftLeg, feet + new Vector3(-0.13f, 1f, 0f), -Vector3.UnitX,
            Vector3.UnitY, -5f, 5f, 10f, 10f);
        world.CreateBallSocketJoint(torso, rightLeg, feet + new Vector3(0.13f, 1f, 0f), -Vector3.UnitX,
            Vector3.UnitY, -5f, 5f, 10f, 10f);
        // Callers rely on this order: the scripted history pushes element 0 as the torso.
        return [torso, head, leftLeg, rightLeg];
    }

    public static void Steps(PhysicsWorld world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            world.Step();
        }
    }

    private static PhysicsBody Part(PhysicsWorld world, Vector3 position, Vector3 size, float mass, int group)
    {
        var body = world.CreateBody(position, Quaternion.Identity);
        body.AddBox(size, Vector3.Zero);
        body.Mass = mass;
        body.CollisionGroup = group;
        body.MaxAngularVelocity = 70f;
        return body;
    }
}
