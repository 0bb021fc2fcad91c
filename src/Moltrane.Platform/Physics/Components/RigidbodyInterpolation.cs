namespace Moltrane.Platform.Physics.Components;

/// <summary>Whether a body is drawn between its last two physics poses or at its current one.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}
