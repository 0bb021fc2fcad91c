namespace Moltrane.Platform.Physics.Components;

/// <summary>
/// Surface properties shared by any number of colliders. Changes apply to every collider using the
/// material from the next physics step, also to contacts already touching.
/// </summary>
public sealed class PhysicMaterial(string name = "material")
{
    public string Name { get; set; } = name;

    /// <summary>Restitution in [0, 1].</summary>
    public float Bounciness { get; set; }

    /// <summary>Friction while sliding; the solver has one coefficient, this one.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Kept for completeness; the solver uses <see cref="DynamicFriction"/>.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;

    public override string ToString() => Name;
}
