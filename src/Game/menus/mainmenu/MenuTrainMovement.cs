using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace RaptorRails.Menus.MainMenu;

/// <summary>
/// The menu's background train: each frame its wheels work up towards a configured torque, and get
/// it only while the train is slower than its top speed (in speed points: the squared speed of the
/// first wheel, truncated, divided by 5).
/// </summary>
public sealed class MenuTrainMovement : Behaviour
{
    public Rigidbody[] _WheelRigidBodys = [];

    /// <summary>The torque the train works up to.</summary>
    public int _iConstantForMoveVelocity;

    /// <summary>The torque now; starts at 0.</summary>
    public float _fTrainMoveVelocity;

    /// <summary>Speed points above which no torque is applied.</summary>
    public float currentMaxSpeed;

    /// <summary>The measured speed, in speed points.</summary>
    public float m_fTrainSpeed;

    protected override void Update() => UpdateWheelRigidBodies();

    public void UpdateWheelRigidBodies()
    {
        if (_WheelRigidBodys.Length == 0 || _WheelRigidBodys[0] == null)
        {
            return;
        }

        m_fTrainSpeed = (int)_WheelRigidBodys[0].Velocity.LengthSquared() / 5;
        float step = Math.Clamp(Time.DeltaTime * 0.01f, 0f, 1f);
        for (int i = 0; i < _WheelRigidBodys.Length; i++)
        {
            Rigidbody wheel = _WheelRigidBodys[i];
            _fTrainMoveVelocity += (_iConstantForMoveVelocity - _fTrainMoveVelocity) * step;
            if (wheel != null && currentMaxSpeed > m_fTrainSpeed)
            {
                wheel.AddRelativeTorque(new Vector3(_fTrainMoveVelocity, 0f, 0f));
            }
        }
    }
}
