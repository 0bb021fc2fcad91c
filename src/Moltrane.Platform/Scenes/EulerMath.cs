/*
 * Converts between Euler angles in degrees and quaternions: FromEuler builds the rotation, and
 * ToEuler recovers angles from where a rotation sends the unit axes, so both must keep the same
 * axis order.
 */
using System.Numerics;

namespace Moltrane.Platform.Scenes;

/// <summary>Degrees-based Euler angles applied Z, then X, then Y; read back in [0, 360).</summary>
public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float x, y, z;
        var sx = Math.Clamp(-f.Y, -1f, 1f);
        x = MathF.Asin(sx);
        if (MathF.Abs(sx) > 0.99999f)
        {
            // With X at about ±90 degrees, Y and Z turn about the same axis, so Z becomes 0 and Y
            // carries both: (90, 50, 20) reads back as about (90, 30, 0).
            z = 0;
            y = MathF.Atan2(-r.Z, r.X);
        }
        else
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        return new Vector3(Wrap360(x * Deg), Wrap360(y * Deg), Wrap360(z * Deg));
    }

    /// <summary>Maps any angle to [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        // A tiny negative such as -0.000001 plus 360 rounds to 360 in a float, outside the range.
        return a >= 360f ? 0f : a;
    }

    /// <summary>Maps any angle to (-180, 180].</summary>
    public static float Wrap180(float degrees)
    {
        var a = Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }
}
