using System.Numerics;
using Engine.Physics.Rail;
using Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A rigid body. A free body is simulated by Jitter2 (gravity, forces, drag, contacts) and its
/// transform follows the simulation; a kinematic one is moved by its transform or by
/// <see cref="MovePosition"/> and pushes free bodies. A body added to a <see cref="Consist"/> rides
/// the rails: the rail solver moves it, reports its velocity along the track, and turns drive torque
/// and drag given to it into the consist's motion (see <see cref="Consist"/>).
/// Drag is read as in Unity: each step v is divided by (1 + drag * dt).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private float maxAngularVelocity = 7f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal JBody? Body;
    internal PhysicsWorld? Owner;
    internal readonly List<Collider> AttachedColliders = new(2);
    internal int TransformVersion = -1;
    internal int ScannedAt = -1;
    internal bool WakeRequested;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget = Quaternion.Identity;

    // rail state, set by the consist that owns the body
    internal Consist? RailConsist;
    internal RailRole RailRole;
    internal Vector3 RailTangent = -Vector3.UnitZ;
    internal Vector3 RailAxle = Vector3.UnitX;
    internal float WheelRadius;
    internal float WheelInertia;
    internal float AxleAngleRadians;

    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-7f);
            if (Body != null && RailConsist == null)
            {
                Body.SetMassInertia(mass);
            }
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + Drag * dt).</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(value, 0f);
    }

    /// <summary>Angular drag, read like <see cref="Drag"/>. On a rail wheel it damps the wheel's spin.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(value, 0f);
    }

    /// <summary>Top spin rate in radians per second (7 until set). On a rail wheel it caps the consist at this rate times the radius.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(value, 0f);
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body is moved by code, not by forces. A kinematic body in a consist holds the whole consist still.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            Owner?.BodyKindChanged(this);
        }
    }

    /// <summary>World axes along and about which the body may not move. Rail bodies keep the flags, but the track guides them.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body != null && RailConsist == null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>True while a consist moves this body along its track.</summary>
    public bool IsRailDriven => RailConsist != null;

    /// <summary>The consist that owns this body, or null.</summary>
    public Consist? Consist => RailConsist;

    /// <summary>A rail wheel's turn about its axle in degrees, 0 to 360 (the wheel's transform turns with it).</summary>
    public float AxleAngle => AxleAngleRadians * (180f / MathF.PI);

    public Vector3 Velocity
    {
        get
        {
            if (RailConsist != null)
            {
                return RailTangent * RailConsist.Speed;
            }

            return Body != null ? Body.Velocity.ToV() : velocity;
        }

        set
        {
            if (RailConsist != null)
            {
                RailConsist.Speed = Vector3.Dot(value, RailTangent);
                return;
            }

            velocity = value;
            if (Body != null && !isKinematic)
            {
                Body.Velocity = value.ToJ();
                WakeRequested = true;
            }
        }
    }

    /// <summary>
    /// Angular velocity in radians per second. A rail wheel reports its roll about the axle: a wheel
    /// rolling forward turns about its negative X axis.
    /// </summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (RailConsist != null)
            {
                return RailRole == RailRole.Wheel ? RailAxle * (-RailConsist.Speed / WheelRadius) : Vector3.Zero;
            }

            return Body != null ? Body.AngularVelocity.ToV() : angularVelocity;
        }

        set
        {
            if (RailConsist != null)
            {
                if (RailRole == RailRole.Wheel)
                {
                    RailConsist.Speed = -Vector3.Dot(value, RailAxle) * WheelRadius;
                }

                return;
            }

            angularVelocity = value;
            if (Body != null && !isKinematic)
            {
                Body.AngularVelocity = value.ToJ();
                WakeRequested = true;
            }
        }
    }

    /// <summary>World position of the body (its transform's position).</summary>
    public Vector3 Position
    {
        get => Body != null && RailConsist == null && !isKinematic ? Body.Position.ToV() : Transform.Position;
        set
        {
            Transform.Position = value;
            Owner?.Teleported(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body != null && RailConsist == null && !isKinematic ? Body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Owner?.Teleported(this);
        }
    }

    public bool IsSleeping => Body != null && RailConsist == null && !Body.IsActive && !WakeRequested;

    public void WakeUp()
    {
        if (Body != null && RailConsist == null)
        {
            Body.SetActivationState(true);
            WakeRequested = true;
        }
    }

    public void Sleep()
    {
        if (Body != null && RailConsist == null)
        {
            Body.SetActivationState(false);
            WakeRequested = false;
        }
    }

    /// <summary>
    /// Adds a force (world axes). Continuous forces act on the next physics step; on a rail body the
    /// part along the track drives the consist (see <see cref="Consist"/> for the timing).
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (RailConsist != null)
        {
            RailConsist.AddDrive(this, Vector3.Dot(force, RailTangent), mode, false);
            return;
        }

        if (Body == null || isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForce(force.ToJ());
                break;
            case ForceMode.Acceleration:
                Body.AddForce((force * mass).ToJ());
                break;
            case ForceMode.Impulse:
                Body.Velocity += (force / mass).ToJ();
                break;
            default:
                Body.Velocity += force.ToJ();
                break;
        }

        WakeRequested = true;
    }

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>
    /// Adds a torque (world axes). On a rail wheel the part about the axle (its world X axis) drives
    /// the consist with force torque / radius; positive drives it forward.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (RailConsist != null)
        {
            if (RailRole == RailRole.Wheel)
            {
                RailConsist.AddDrive(this, Vector3.Dot(torque, RailAxle), mode, true);
            }

            return;
        }

        if (Body == null || isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Body.Torque += torque.ToJ();
                break;
            case ForceMode.Impulse:
                Body.AngularVelocity += ApplyInverseInertia(torque).ToJ();
                break;
            case ForceMode.Acceleration:
                Body.AngularVelocity += (torque * Engine.Timing.Time.FixedDeltaTime).ToJ();
                break;
            default:
                Body.AngularVelocity += torque.ToJ();
                break;
        }

        WakeRequested = true;
    }

    /// <summary>
    /// Adds a torque in the body's own axes. On a rail wheel the X part is the drive about the axle:
    /// force X / radius along the track, positive forward, spread over the next physics steps.
    /// </summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (RailConsist != null)
        {
            if (RailRole == RailRole.Wheel)
            {
                RailConsist.AddDrive(this, torque.X, mode, true);
            }

            return;
        }

        AddTorque(Vector3.Transform(torque, Rotation), mode);
    }

    /// <summary>Moves a kinematic body to this position over the next physics step (pushing free bodies); teleports a free one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (RailConsist != null)
        {
            return;
        }

        if (isKinematic)
        {
            HasMoveTarget = true;
            MoveTarget = position;
        }
        else
        {
            Position = position;
        }
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (RailConsist != null)
        {
            return;
        }

        if (isKinematic)
        {
            HasRotationTarget = true;
            RotationTarget = Quaternion.Normalize(rotation);
        }
        else
        {
            Rotation = rotation;
        }
    }

    protected override void OnEnable() => PhysicsWorld.Current.AddRigidbody(this);

    protected override void OnDisable() => Owner?.RemoveRigidbody(this);

    protected override void OnDestroy() => RailConsist?.BodyGone(this);

    internal void CacheState()
    {
        if (Body != null)
        {
            velocity = Body.Velocity.ToV();
            angularVelocity = Body.AngularVelocity.ToV();
        }
    }

    internal void ApplyTo(JBody body)
    {
        body.AffectedByGravity = useGravity;
        body.Damping = (0f, 0f);
        body.SetMassInertia(mass);
        body.AllowedMotion = RailConsist != null ? MotionAxes.All : ToMotionAxes(constraints);
        if (RailConsist == null && !isKinematic)
        {
            body.Velocity = velocity.ToJ();
            body.AngularVelocity = angularVelocity.ToJ();
        }
    }

    private Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        JQuaternion q = Body!.Orientation;
        JVector local = JVector.ConjugatedTransform(worldTorque.ToJ(), q);
        JVector scaled = JVector.Transform(local, Body.InverseInertia);
        return JVector.Transform(scaled, q).ToV();
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            m &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            m &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            m &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            m &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            m &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            m &= ~MotionAxes.AngularZ;
        }

        return m;
    }
}

/// <summary>What a rail-driven body is to its consist.</summary>
internal enum RailRole
{
    Car,
    Rider,
    Wheel,
}
