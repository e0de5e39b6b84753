using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace RaptorRails.Menus.TrainSelection;

/// <summary>The yard's turntable: turns about the vertical while enabled, the other two angles untouched.</summary>
public sealed class CenterBaseRotation : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float f_RotationSpeed = 10f;

    private Quaternion tilt = Quaternion.Identity;
    private float yaw;

    protected override void Awake() => tilt = Transform.LocalRotation;

    protected override void Update()
    {
        yaw = (yaw + (Time.DeltaTime * f_RotationSpeed)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f)) * tilt;
    }
}
