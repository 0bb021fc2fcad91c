// stub: owned by physics
using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics
{
    public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

    /// <summary>
    /// Each freeze member has its own bit, so values combine with |: FreezePositionZ (8) |
    /// FreezeRotationX (16) is 24. Bit 0 is unassigned, so the lowest flag is 2, not 1.
    /// </summary>
    [Flags]
    public enum RigidbodyConstraints
    {
        None = 0,
        FreezePositionX = 1 << 1,
        FreezePositionY = 1 << 2,
        FreezePositionZ = 1 << 3,
        FreezeRotationX = 1 << 4,
        FreezeRotationY = 1 << 5,
        FreezeRotationZ = 1 << 6,
    }

    /// <summary>
    /// Average has to stay the first member: its value 0 is what an unassigned property of this
    /// type holds, as the two combine modes in PhysicMaterial do.
    /// </summary>
    public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }
}

namespace Moltrane.Platform.Physics.Components
{
    public enum RigidbodyInterpolation { None, Interpolate }

    public sealed class Rigidbody : Component
    {
        public float Mass { get; set; } = 1;
        public Vector3 CenterOfMass { get; set; }
        public bool IsKinematic { get; set; }
        public bool UseGravity { get; set; } = true;
        public Vector3 Velocity { get; set; }
        public Vector3 AngularVelocity { get; set; }
        public float MaxAngularVelocity { get; set; } = 7;
        public float Drag { get; set; }
        public float AngularDrag { get; set; } = 0.05f;
        public RigidbodyInterpolation Interpolation { get; set; }
        public RigidbodyConstraints Constraints { get; set; }
        public int CollisionGroup { get; set; }
        public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
        public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    }

    /// <summary>
    /// A class, so colliders given the same instance share it, and a write to one of its properties
    /// shows through each of them.
    /// </summary>
    public sealed class PhysicMaterial(string name = "material")
    {
        public string Name { get; set; } = name;
        public float Bounciness { get; set; }
        public float DynamicFriction { get; set; } = 0.6f;
        public float StaticFriction { get; set; } = 0.6f;
        public PhysicMaterialCombine BounceCombine { get; set; }
        public PhysicMaterialCombine FrictionCombine { get; set; }
    }

    public abstract class Collider : Component
    {
        public bool IsTrigger { get; set; }
        public Vector3 Center { get; set; }
        public PhysicMaterial? SharedMaterial { get; set; }
        public Rigidbody? AttachedRigidbody { get; internal set; }
    }

    public sealed class BoxCollider : Collider
    {
        public Vector3 Size { get; set; } = Vector3.One;
    }

    public sealed class SphereCollider : Collider
    {
        public float Radius { get; set; } = 0.5f;
    }

    /// <summary>
    /// A value type: a property of this type hands back a copy, so changing one number means
    /// assigning a whole limit, for example joint.LowTwistLimit = joint.LowTwistLimit with { Limit
    /// = -30f }. The compiler rejects a direct write to joint.LowTwistLimit.Limit.
    /// </summary>
    public record struct SoftJointLimit(float Limit, float Bounciness = 0f, float ContactDistance = 0f);

    public sealed class CharacterJoint : Component
    {
        public Rigidbody? ConnectedBody { get; set; }
        public Vector3 Anchor { get; set; }
        public Vector3 Axis { get; set; } = Vector3.UnitX;
        public Vector3 SwingAxis { get; set; } = Vector3.UnitY;
        public SoftJointLimit LowTwistLimit { get; set; }
        public SoftJointLimit HighTwistLimit { get; set; }
        public SoftJointLimit Swing1Limit { get; set; }
        public SoftJointLimit Swing2Limit { get; set; }
    }

    public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

    public sealed class Collision
    {
        /// <summary>
        /// Reads through Collider, so it throws a NullReferenceException while Collider is null;
        /// the null! initializer only silences the compiler's null check.
        /// </summary>
        public GameObject GameObject => Collider.GameObject;
        public Collider Collider { get; private set; } = null!;
        public ContactPoint GetContact(int index) => default;
    }

    /// <summary>
    /// The empty default bodies let a component implement only the callbacks it needs.
    /// </summary>
    public interface ICollisionHandler
    {
        void OnCollisionEnter(Collision collision) { }
        void OnCollisionStay(Collision collision) { }
        void OnCollisionExit(Collision collision) { }
    }

    /// <summary>
    /// A default method belongs to the interface and not to the implementing class, so call it
    /// through an ITriggerHandler reference; a variable of the class type does not expose it.
    /// </summary>
    public interface ITriggerHandler
    {
        void OnTriggerEnter(Collider other) { }
        void OnTriggerStay(Collider other) { }
        void OnTriggerExit(Collider other) { }
    }
}
