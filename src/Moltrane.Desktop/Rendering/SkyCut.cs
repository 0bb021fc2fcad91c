using System.Numerics;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Where the sky can show: the stadium lays a solid ground far out under everything, and a pixel whose view ray
/// meets that ground nearer than the far plane ends on something solid, so the sky drawn there would be covered.
/// </summary>
internal static class SkyCut
{
    /// <summary>
    /// How many rows from the top of the window can show the sky (all of them when unsure). A row's view rays meet
    /// the ground along a straight line at depths that change monotonically along it, so the row's two end pixels
    /// decide it.
    /// </summary>
    /// <param name="eye">The eye, in the same (drawing) coordinates as the ground.</param>
    /// <param name="view">The look-at view matrix (row-vector form).</param>
    /// <param name="tanX">Tangent of half the horizontal field of view.</param>
    /// <param name="tanY">Tangent of half the vertical field of view.</param>
    public static int Rows(Vector3 eye, in Matrix4x4 view, float tanX, float tanY, float far, int width, int height, float groundY,
        (float X0, float X1, float Z0, float Z1) area)
    {
        if (eye.Y <= groundY + 0.01f || width <= 0 || height <= 0) return Math.Max(0, height);
        // a little inside the ground's edges and the far plane, so rounding never opens a gap
        const float margin = 0.5f;
        var reach = far * 0.98f;
        var right = new Vector3(view.M11, view.M21, view.M31) * tanX;
        var up = new Vector3(view.M12, view.M22, view.M32) * tanY;
        var back = new Vector3(view.M13, view.M23, view.M33);
        var edge = 1f - 1f / width;
        for (var row = height - 1; row >= 0; row--)
        {
            var centre = up * (1f - 2f * (row + 0.5f) / height) - back;
            if (!Covered(centre - right * edge) || !Covered(centre + right * edge)) return row + 1;
        }
        return 0;

        bool Covered(Vector3 d)
        {
            if (d.Y >= -1e-6f) return false;
            // d is one unit long along the view axis, so t is also the depth of the hit
            var t = (groundY - eye.Y) / d.Y;
            if (t > reach) return false;
            var x = eye.X + d.X * t;
            var z = eye.Z + d.Z * t;
            return x > area.X0 + margin && x < area.X1 - margin && z > area.Z0 + margin && z < area.Z1 - margin;
        }
    }
}
