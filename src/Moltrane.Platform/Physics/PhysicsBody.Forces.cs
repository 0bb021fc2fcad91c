using System.Numerics;
using Jitter2.LinearMath;

namespace Moltrane.Platform.Physics;

public sealed partial class PhysicsBody
{
    // Everything added between steps is gathered here and applied at the start of the next step,
    // so that setting the velocity later in the same frame does not cancel a force (as in Unity).
    private Vector3 _pendingLinearImpulse;
    private Vector3 _pendingVelocityChange;
    private Vector3 _pendingAngularImpulse;
    private Vector3 _pendingAngularVelocityChange;

    /// <summary>Adds a force in world space, acting at the centre of mass at the start of the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(force, nameof(force));
        if (IsDynamic) Accumulate(force, mode, ref _pendingLinearImpulse, ref _pendingVelocityChange);
    }

    /// <summary>
    /// Files a force or torque under what it changes: forces and impulses act through the mass (or inertia),
    /// accelerations and velocity changes do not; the continuous modes are spread over one fixed step.
    /// </summary>
    private void Accumulate(Vector3 amount, ForceMode mode, ref Vector3 impulse, ref Vector3 velocityChange)
    {
        switch (mode)
        {
            case ForceMode.Force:
                impulse += amount * World.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                impulse += amount;
                break;
            case ForceMode.Acceleration:
                velocityChange += amount * World.FixedDeltaTime;
                break;
            case ForceMode.VelocityChange:
                velocityChange += amount;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Adds a force given in the body's local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a force at a world point: the force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(position, nameof(position));
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Adds a torque about world axes, acting at the start of the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(torque, nameof(torque));
        if (IsDynamic) Accumulate(torque, mode, ref _pendingAngularImpulse, ref _pendingAngularVelocityChange);
    }

    /// <summary>Adds a torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Forgets forces and torques added since the last step.</summary>
    public void ClearPendingForces()
    {
        _pendingLinearImpulse = Vector3.Zero;
        _pendingVelocityChange = Vector3.Zero;
        _pendingAngularImpulse = Vector3.Zero;
        _pendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>Called by the world just before the Jitter step: remembers the pose and applies what is pending.</summary>
    internal void BeginStep(Vector3 gravityPerSubstep)
    {
        if (IsStatic)
        {
            if (_movedSinceStep)
            {
                PreviousPosition = Position;
                PreviousRotation = Rotation;
                _movedSinceStep = false;
            }

            return; // its velocity before the step stays zero
        }

        PreviousPosition = Position;
        PreviousRotation = Rotation;
        if (!IsDynamic)
        {
            VelocityBeforeStep = Vector3.Zero;
            return;
        }

        ref var data = ref J.Data;
        if (_pendingLinearImpulse != Vector3.Zero || _pendingVelocityChange != Vector3.Zero)
        {
            J.Velocity = (data.Velocity.ToN() + (_pendingLinearImpulse / _mass) + _pendingVelocityChange).ToJ();
        }

        if (_pendingAngularImpulse != Vector3.Zero || _pendingAngularVelocityChange != Vector3.Zero)
        {
            Vector3 fromImpulse = JVector.Transform(_pendingAngularImpulse.ToJ(), data.InverseInertiaWorld).ToN();
            Vector3 angular = data.AngularVelocity.ToN() + fromImpulse + _pendingAngularVelocityChange;
            J.AngularVelocity = ClampAngular(angular).ToJ();
        }

        ClearPendingForces();

        // Gravity goes in as the per-substep velocity increment Jitter adds at each substep. Writing it here
        // every step keeps it exact from the first step on and after motion type switches.
        Vector3 gravity = UseGravity ? gravityPerSubstep : Vector3.Zero;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) gravity.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) gravity.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) gravity.Z = 0f;
        data.DeltaVelocity = gravity.ToJ();
        data.DeltaAngularVelocity = JVector.Zero;
        VelocityBeforeStep = data.Velocity.ToN();
    }

    /// <summary>
    /// Enforces <see cref="MaxAngularVelocity"/> and <see cref="MaxLinearVelocity"/>; the world calls it after every
    /// substep, so a body thrown out of a deep overlap cannot cross the world within one step.
    /// </summary>
    internal void ClampVelocities()
    {
        if (!IsDynamic)
        {
            return;
        }

        ref var data = ref J.Data;
        ClampLength(ref data.AngularVelocity, _maxAngularVelocity);
        ClampLength(ref data.Velocity, _maxLinearVelocity);
    }

    private static void ClampLength(ref JVector v, float max)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared > max * max)
        {
            v *= max / MathF.Sqrt(lengthSquared);
        }
    }
}
