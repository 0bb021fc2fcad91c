using System.Numerics;

namespace Moltrane.Platform.Physics;

/// <summary>
/// Construction parameters of a <see cref="PhysicsWorld"/>. <see cref="PhysicsWorld.Create"/> checks them
/// and refuses values the simulation cannot run with.
/// </summary>
public sealed record PhysicsWorldSettings
{
    /// <summary>The defaults the game runs with: y-up gravity, 50 steps a second.</summary>
    public static PhysicsWorldSettings Default { get; } = new();

    /// <summary>Acceleration applied every step to bodies with <see cref="PhysicsBody.UseGravity"/>.</summary>
    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>Length of one <see cref="PhysicsWorld.Step"/> in seconds; every step has this length.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Solver iterations per substep (contacts and joints).</summary>
    public int SolverIterations { get; init; } = 6;

    /// <summary>Velocity relaxation iterations per substep (removes the overshoot of position correction).</summary>
    public int RelaxationIterations { get; init; } = 2;

    /// <summary>
    /// Substeps per step. Joint chains (the figures) need at least two to stay together. A third costs about a quarter
    /// more per step; with two, a head flung by the ball hangs off its neck longer unless the neck pulls harder
    /// (<see cref="BallSocketJoint.AnchorBias"/>).
    /// </summary>
    public int Substeps { get; init; } = 2;

    /// <summary>
    /// Deepest overlap a contact is solved as, in metres. The solver pushes overlapping bodies apart at a speed
    /// that grows with the depth (up to 100 m/s): two bodies set down inside each other, or a collider that grows
    /// into another, would fly apart at once. A deeper overlap is pushed out at the speed of this depth instead,
    /// over a few steps. <see cref="float.PositiveInfinity"/> leaves every contact as found.
    /// </summary>
    public float MaxContactDepth { get; init; } = 0.05f;

    /// <summary>
    /// Passes of continuous collision per step for bodies that have it (the shins, the ball). The first pass sweeps
    /// every such body; each later one sweeps again the bodies an earlier pass gave a contact. Standing feet give one
    /// nearly every step, so each pass costs about a tenth of the step: a second still finds a landing boot, the
    /// third and fourth add little but their cost.
    /// </summary>
    public int CcdIterations { get; init; } = 2;

    /// <summary>
    /// Share of the gap to a contact found by a sweep that the solver lets close within the step (0: none, 1: all of
    /// it). Below 1 a boot coming down stops just short of the grass instead of in it.
    /// </summary>
    public float CcdRelaxationFactor { get; init; } = 0.8f;

    /// <summary>
    /// Slowest relative surface speed, in m/s, at which a pair of bodies with continuous collision is swept. Below it
    /// a body travels under 4 cm in a step, a fifth of the thinnest part (a shin), and the discrete contact finds the
    /// touch in time: standing and walking feet are no longer swept every step, a landing boot (about 5 m/s) still is.
    /// </summary>
    public float CcdVelocityThreshold { get; init; } = 2f;

    /// <summary>
    /// Extra contact points between touching flat faces (Jitter's auxiliary points), which help boxes come to rest.
    /// Off: the figures' boxes rest on persistent manifolds well enough, and every resting pair costs less. Without them
    /// two boxes set down inside each other part a little more slowly, and a box moved by pose sinks into a box it
    /// pushes face on (nothing in the game does that).
    /// </summary>
    public bool AuxiliaryContactPoints { get; init; }

    internal const float MaxFixedDeltaTime = 0.05f;
    internal const int MaxIterations = 64;
    internal const int MaxSubsteps = 16;

    /// <summary>Returns null when the settings are usable, else a message naming the first bad value.</summary>
    public string? Validate()
    {
        if (!float.IsFinite(Gravity.X) || !float.IsFinite(Gravity.Y) || !float.IsFinite(Gravity.Z))
        {
            return $"Gravity must be finite, got {Gravity}.";
        }

        if (!(FixedDeltaTime > 0f) || FixedDeltaTime > MaxFixedDeltaTime)
        {
            return $"FixedDeltaTime must be in (0, {MaxFixedDeltaTime}] seconds, got {FixedDeltaTime}.";
        }

        if (SolverIterations < 1 || SolverIterations > MaxIterations)
        {
            return $"SolverIterations must be in [1, {MaxIterations}], got {SolverIterations}.";
        }

        if (RelaxationIterations < 0 || RelaxationIterations > MaxIterations)
        {
            return $"RelaxationIterations must be in [0, {MaxIterations}], got {RelaxationIterations}.";
        }

        if (Substeps < 1 || Substeps > MaxSubsteps)
        {
            return $"Substeps must be in [1, {MaxSubsteps}], got {Substeps}.";
        }

        if (CcdIterations < 1 || CcdIterations > MaxIterations)
        {
            return $"CcdIterations must be in [1, {MaxIterations}], got {CcdIterations}.";
        }

        if (!(CcdRelaxationFactor >= 0f && CcdRelaxationFactor <= 1f))
        {
            return $"CcdRelaxationFactor must be in [0, 1], got {CcdRelaxationFactor}.";
        }

        if (!(CcdVelocityThreshold >= 0f) || !float.IsFinite(CcdVelocityThreshold))
        {
            return $"CcdVelocityThreshold must be a finite speed of at least 0, got {CcdVelocityThreshold}.";
        }

        if (!(MaxContactDepth > 0f))
        {
            return $"MaxContactDepth must be above 0, got {MaxContactDepth}.";
        }

        return null;
    }
}
