using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Presentation;

/// <summary>
/// The shoot-out's own view: from beside and behind the penalty spot, so the shooter, the ball and the goal fill
/// the lower two thirds of the screen and the score bar and the banner above them cover only stands. It turns to
/// the other goal when the sides swap and hands back to the match cameras when the shoot-out is over.
/// </summary>
public sealed class PenaltyCamera : Component
{
    /// <summary>The camera object this rig moves and switches on; its camera outranks the match cameras.</summary>
    public GameObject? View;
    public MainScript? Main;
    /// <summary>Where the camera stands and what it looks at for a shot at the goal on +z (mirrored for -z).</summary>
    public Vector3 eye = new(4.2f, 5f, -0.8f), target = new(0f, 1.9f, 8.4f);
    /// <summary>How fast the camera swings to the other goal (per second).</summary>
    public float follow = 5f;

    private PenaltyShootout? _shootout;
    private bool _placed;

    protected override void Start() => _shootout = Scene.FindComponentOfType<PenaltyShootout>();

    protected override void LateUpdate()
    {
        if (View == null) return;
        var on = Main is { _penaltymode: true } && _shootout != null && (_shootout.Running || _shootout.Winner.Length > 0);
        if (View.ActiveSelf != on) View.SetActive(on);
        if (!on)
        {
            _placed = false;
            return;
        }
        var dir = _shootout!.BlueShooting ? 1f : -1f;
        var at = eye with { Z = eye.Z * dir };
        var look = target with { Z = target.Z * dir };
        var t = _placed ? 1f - MathF.Exp(-follow * Time.UnscaledDeltaTime) : 1f;
        var pos = Vector3.Lerp(View.Transform.Position, at, t);
        View.Transform.Position = pos;
        View.Transform.EulerAngles = Aim(look - pos);
        _placed = true;
    }

    /// <summary>Euler angles (pitch down positive, yaw from +z) that point a camera along <paramref name="d"/>.</summary>
    private static Vector3 Aim(Vector3 d)
    {
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        return new Vector3(pitch, yaw < 0 ? yaw + 360f : yaw, 0);
    }
}
