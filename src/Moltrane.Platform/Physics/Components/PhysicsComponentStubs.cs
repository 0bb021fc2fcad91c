// stub: owned by physics
using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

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

public enum CapsuleDirection { X, Y, Z }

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

public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public float Bounciness { get; set; }
    public float Friction { get; set; } = 0.6f;
    public Vector3 Center { get; set; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2;
    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;
}

public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;
}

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

public readonly struct ContactPoint(Vector3 point)
{
    public Vector3 Point { get; } = point;
}

public sealed class Collision(GameObject gameObject, Vector3 point)
{
    public GameObject GameObject { get; } = gameObject;
    public ContactPoint GetContact(int index) => new(point);
}

public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
