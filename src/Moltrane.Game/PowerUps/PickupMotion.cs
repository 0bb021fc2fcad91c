using System.Numerics;
using Moltrane.Game.World;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.PowerUps;

/// <summary>Floats a pickup's visual up and down and turns it about the vertical, so it reads as a pickup.</summary>
public sealed class PickupMotion : Component
{
    public float bobHeight = 0.18f;
    public float bobSpeed = 2.2f;
    public float turnDegreesPerSecond = 120f;

    private Transform? _visual;
    private float _phase;

    protected override void Start()
    {
        _visual = Moltrane.Game.Menus.PanelFx.FindChild(GameObject, Names.Visual)?.Transform;
        _phase = Transform.Position.Z;
    }

    protected override void Update()
    {
        if (_visual == null) return;
        var t = Time.Time;
        _visual.Position = Transform.Position + new Vector3(0, MathF.Sin(t * bobSpeed + _phase) * bobHeight, 0);
        _visual.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * turnDegreesPerSecond * MathF.PI / 180f);
    }
}
