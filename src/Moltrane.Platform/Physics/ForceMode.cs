namespace Moltrane.Platform.Physics;

/// <summary>
/// How <see cref="PhysicsBody.AddForce"/> and <see cref="PhysicsBody.AddTorque"/> read their argument.
/// Every mode is accumulated and acts at the start of the next <see cref="PhysicsWorld.Step"/>,
/// so a force of F in <see cref="Force"/> mode equals an impulse of F × dt.
/// </summary>
public enum ForceMode
{
    /// <summary>A force (or torque) acting for one step: uses the mass (or inertia) and the step length.</summary>
    Force,

    /// <summary>An acceleration for one step: uses the step length, ignores the mass.</summary>
    Acceleration,

    /// <summary>An impulse: uses the mass (or inertia), not the step length.</summary>
    Impulse,

    /// <summary>A change of velocity (or angular velocity): ignores mass and step length.</summary>
    VelocityChange,
}
