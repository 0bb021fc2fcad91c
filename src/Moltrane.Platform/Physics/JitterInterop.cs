/*
 * Copies vectors and quaternions component by component between the two math libraries, and holds
 * the finite and normalising checks PhysicsBody applies to incoming values.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Moltrane.Platform.Physics;

/// <summary>Conversions between System.Numerics and Jitter's math types (same memory layout).</summary>
internal static class JitterInterop
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Normalises a rotation; a zero or non-finite one becomes the identity.</summary>
    public static Quaternion SafeNormalize(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        // The finite check is needed as well as the length test: a NaN length compares false with
        // 1e-12 and would reach Normalize.
        if (!IsFinite(q) || lengthSquared < 1e-12f)
        {
            return Quaternion.Identity;
        }

        // A squared length within 1e-6 of 1 returns the input untouched, so rewriting a unit
        // rotation adds no rounding; (0, 0, 0, 2) has 4 and becomes (0, 0, 0, 1).
        return Math.Abs(lengthSquared - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}
