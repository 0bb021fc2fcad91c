namespace Moltrane.Platform.Physics.Components;

/// <summary>
/// A joint limit: its angle in degrees plus a bounciness and a contact distance that the solver keeps but
/// does not use. Write a changed copy back to the joint to move a limit.
/// </summary>
public record struct SoftJointLimit(float Limit, float Bounciness = 0f, float ContactDistance = 0f);
