using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.Tween;
using RaptorRails.Core;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Train.Motion;

/// <summary>
/// The player's train: turns the throttle and the brake into torque on the driven wheels, measures
/// the speed in speed points, carries the posted speed limit, holds the engine body still while the
/// level is not being driven, notices a standstill inside a station's stop zone, and works the lights
/// and the compartment doors.
/// <para>
/// Speed points are the game's speed unit: the squared speed of wheel 0 (units per second) with its
/// fraction dropped, divided by 5. 10 u/s reads 20, 20 u/s reads 80.
/// </para>
/// <para>
/// The throttle is a cruise control: torque is given only while the speed is below the throttle's
/// share of the top speed, and the wheels roll without drag, so the train then coasts at that speed.
/// The torque itself is smoothed towards its target very slowly (0.001 of the gap per second and
/// wheel, ten times slower above 40 points), so a train gathers way gradually and a brake press,
/// which drops it to zero, makes it gather way from nothing again.
/// </para>
/// </summary>
public sealed class TrainMovementScript : Behaviour
{
    /// <summary>The limit a train starts with.</summary>
    public const int StartSpeedLimit = 10;

    /// <summary>Above this speed the torque builds ten times slower.</summary>
    public const float SlowBuildAbove = 40f;

    /// <summary>A station stop needs the true wheel speed at or below this (units per second).</summary>
    public const float StandstillSpeed = 1f;

    /// <summary>The current train.</summary>
    public static TrainMovementScript? Instance;

    /// <summary>The engine car's body; it holds the train still while the level is not being driven.</summary>
    public Rigidbody? _EngineRigidBody;

    /// <summary>The posted speed limit in speed points.</summary>
    public int m_iSpeedLimiterValue = 25;

    /// <summary>The speed in speed points (always a whole number).</summary>
    public float m_fTrainSpeed;

    /// <summary>The drive torque, smoothed towards the throttle's target.</summary>
    public float _fTrainMoveVelocity;

    /// <summary>Drive torque at full throttle.</summary>
    public int _iConstantForMoveVelocity;

    /// <summary>The driven wheels; element 0 is the speed reference.</summary>
    public Rigidbody?[] _WheelRigidBodys = [];

    /// <summary>Top speed in speed points, at full throttle.</summary>
    public float _fMaxSpeedOfTrain;

    public Light?[] _TrainLights = [];

    /// <summary>Boarding points beside the doors on each side (the station's passengers walk to them).</summary>
    public GameObject?[] _LeftSideDoorPoints = [];

    public GameObject?[] _RightSideDoorPoints = [];

    /// <summary>True while the engine body holds the train (the level is not being driven).</summary>
    public bool ISKinematic;

    /// <summary>The throttle's torque target of the last drive step.</summary>
    public float fTrainMaximumTorque;

    /// <summary>The brake as the last drive step saw it.</summary>
    public bool ISBreak;

    /// <summary>The torque smoothing rate of the last drive step.</summary>
    public float dragSpeed = 0.001f;

    /// <summary>The throttle's speed ceiling.</summary>
    public float currentMaxSpeed;

    /// <summary>The engine car's trigger handler (its station flag).</summary>
    public TrainCollisionHandler? _scrEngineColliderScript;

    public Doors?[] _CompartmentDoors = [];

    /// <summary>Sideways travel of a door leaf (out of the body side).</summary>
    public float _fDoorOpenXVal;

    /// <summary>
    /// Lengthwise travel of a door leaf; the front leaf moves by +this. Our cars face -Z, so a
    /// template gives a negative value for the front leaf to slide forward.
    /// </summary>
    public float _fDoorOpenZVal;

    public int selectedTrainID;

    /// <summary>Seconds one door movement takes.</summary>
    public float doorOpenTimer = 0.5f;

    /// <summary>Bodies whose constraints <see cref="OnCollisionDisableLimits"/> clears.</summary>
    public Rigidbody?[] _rigidBodiesToRemoveConsrtrain = [];

    private readonly Dictionary<GameObject, Vector3> doorRest = new(8);
    private ITrainControls? controls;
    private ITrainReports? reports;
    private bool firstEnableDone;
    private float speedLogTimer;
    private float heldSpeed;
    private Consist? consist;

    /// <summary>The train's consist on the rails (the engine's), if any.</summary>
    public Consist? RailConsist => consist;

    /// <summary>What the train reads from its level (none for a train on show).</summary>
    public ITrainControls? Controls => controls;

    /// <summary>Where the train and its trigger handlers report to (none for a train on show).</summary>
    public ITrainReports? Reports => reports;

    /// <summary>True when the train has at least one wheel body to measure and drive.</summary>
    public bool HasWheels => _WheelRigidBodys.Length > 0 && _WheelRigidBodys[0] != null;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void Awake() => Register();

    protected override void OnEnable()
    {
        Register();
        if (firstEnableDone)
        {
            return;
        }

        firstEnableDone = true;
        selectedTrainID = GlobalVariables.i_CurrentTrainSelected;
        SetLights(false);

        // the train stands with open doors through the opening views, which close them
        OpenDoor();
        ResetSpeedLimiterValues(StartSpeedLimit);
    }

    protected override void Start()
    {
        consist = GetComponent<Consist>() ?? (_EngineRigidBody != null ? _EngineRigidBody.GetComponent<Consist>() : null);
        if (_scrEngineColliderScript == null)
        {
            List<TrainCollisionHandler> handlers = GameObject.GetComponentsInChildren<TrainCollisionHandler>(true);
            for (int i = 0; i < handlers.Count; i++)
            {
                if (handlers[i].IsEngine)
                {
                    _scrEngineColliderScript = handlers[i];
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The level the train runs in, handed over when the level creates it: the train, its cars'
    /// trigger handlers and its wheels read <paramref name="levelControls"/> and report to
    /// <paramref name="levelReports"/>. The train takes the limit in force there.
    /// </summary>
    public void Connect(ITrainControls levelControls, ITrainReports levelReports)
    {
        controls = levelControls;
        reports = levelReports;
        List<TrainCollisionHandler> handlers = GameObject.GetComponentsInChildren<TrainCollisionHandler>(true);
        for (int i = 0; i < handlers.Count; i++)
        {
            handlers[i].Reports = levelReports;
        }

        List<TrainWheelsScript> wheels = GameObject.GetComponentsInChildren<TrainWheelsScript>(true);
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].Controls = levelControls;
        }

        for (int i = 0; i < _WheelRigidBodys.Length; i++)
        {
            if (_WheelRigidBodys[i]?.GetComponent<TrainWheelsScript>() is { } w)
            {
                w.Controls = levelControls;
            }
        }

        ResetSpeedLimiterValues(levelControls.SpeedLimit > 0 ? levelControls.SpeedLimit : m_iSpeedLimiterValue);
    }

    /// <summary>The level is gone (or switched off): the train runs as one on show, reading and reporting nothing.</summary>
    public void Disconnect()
    {
        controls = null;
        reports = null;
        List<TrainCollisionHandler> handlers = GameObject.GetComponentsInChildren<TrainCollisionHandler>(true);
        for (int i = 0; i < handlers.Count; i++)
        {
            handlers[i].Reports = null;
        }

        List<TrainWheelsScript> wheels = GameObject.GetComponentsInChildren<TrainWheelsScript>(true);
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].Controls = null;
        }

        for (int i = 0; i < _WheelRigidBodys.Length; i++)
        {
            if (_WheelRigidBodys[i]?.GetComponent<TrainWheelsScript>() is { } w)
            {
                w.Controls = null;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Becomes the current train unless a live one is registered.</summary>
    private void Register()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
        }
    }

    // ---- the frame ---------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        // a train made while the old one was still being destroyed takes over once it is gone
        Register();
        UpdateBodyMode();
        if (!HasWheels)
        {
            return;
        }

        if (GlobalVariables.mGameState == eGAME_STATE.InitialDelay)
        {
            HoldWheels();
            return;
        }

        MeasureSpeed();
        UpdateWheelRigidBodies();
        CheckForStationStop();
        LogSpeed();
    }

    /// <summary>Speed points from a velocity: the squared speed, fraction dropped, divided by 5.</summary>
    public static int SpeedPoints(Vector3 velocity)
    {
        float s = (velocity.X * velocity.X) + (velocity.Y * velocity.Y) + (velocity.Z * velocity.Z);
        if (!(s < int.MaxValue))
        {
            return float.IsNaN(s) ? 0 : int.MaxValue / 5;
        }

        return (int)s / 5;
    }

    /// <summary>Reads the speed of wheel 0 into <see cref="m_fTrainSpeed"/>.</summary>
    public void MeasureSpeed()
    {
        Rigidbody? reference = HasWheels ? _WheelRigidBodys[0] : null;
        if (reference == null)
        {
            return;
        }

        m_fTrainSpeed = SpeedPoints(reference.Velocity);
    }

    /// <summary>The throttle's share of the top speed, within 0 and the top speed.</summary>
    public void RedefineMaximumLimitOfTrain()
    {
        float throttle = controls?.Throttle ?? 0f;
        currentMaxSpeed = Math.Clamp(_fMaxSpeedOfTrain * throttle, 0f, MathF.Max(_fMaxSpeedOfTrain, 0f));
    }

    /// <summary>One drive step: torque on every driven wheel while below the throttle's ceiling, none while braking.</summary>
    public void UpdateWheelRigidBodies()
    {
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay || !HasWheels)
        {
            return;
        }

        float throttle = controls?.Throttle ?? 0f;
        RedefineMaximumLimitOfTrain();
        ISBreak = controls?.Brake ?? false;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _WheelRigidBodys.Length; i++)
        {
            Rigidbody? wheel = _WheelRigidBodys[i];
            if (wheel == null)
            {
                continue;
            }

            if (ISBreak)
            {
                _fTrainMoveVelocity = 0f;
                wheel.AddRelativeTorque(Vector3.Zero);
                continue;
            }

            dragSpeed = m_fTrainSpeed > SlowBuildAbove ? 0.0001f : 0.001f;
            fTrainMaximumTorque = throttle * _iConstantForMoveVelocity;
            _fTrainMoveVelocity = Mathx.Lerp(_fTrainMoveVelocity, fTrainMaximumTorque, Math.Clamp(dragSpeed * dt, 0f, 1f));
            if (m_fTrainSpeed < currentMaxSpeed)
            {
                wheel.AddRelativeTorque(new Vector3(_fTrainMoveVelocity, 0f, 0f));
            }
        }
    }

    /// <summary>A standstill inside a station's stop zone starts the station stop.</summary>
    public void CheckForStationStop()
    {
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay || m_fTrainSpeed > 0f)
        {
            return;
        }

        TrainCollisionHandler? handler = _scrEngineColliderScript;
        Rigidbody? reference = HasWheels ? _WheelRigidBodys[0] : null;
        if (handler == null || !handler.mb_IsStationTriggered || reference == null || reference.Velocity.Length() > StandstillSpeed)
        {
            return;
        }

        // a stop the level cannot take yet (a video offer is up) is made once play resumes
        if (reports != null && !reports.StationStopReached())
        {
            return;
        }

        handler.mb_IsStationTriggered = false;
        handler.DisableCollider();
    }

    /// <summary>During the opening views the drive is off: no torque, and the smoothed torque back to 0.</summary>
    private void HoldWheels()
    {
        for (int i = 0; i < _WheelRigidBodys.Length; i++)
        {
            if (_WheelRigidBodys[i] is { } wheel)
            {
                _fTrainMoveVelocity = 0f;
                wheel.AddRelativeTorque(Vector3.Zero);
            }
        }
    }

    /// <summary>
    /// Driving (and paused or reading an instruction, which keep the train's motion), the engine body
    /// rolls free with its height fixed; in every state where the train stands it holds the train.
    /// </summary>
    public void UpdateBodyMode()
    {
        eGAME_STATE state = GlobalVariables.mGameState;
        if (ISKinematic && (state == eGAME_STATE.GamePlay || state == eGAME_STATE.Pause || state == eGAME_STATE.Instruction))
        {
            ISKinematic = false;
            if (_EngineRigidBody != null)
            {
                _EngineRigidBody.IsKinematic = false;
                _EngineRigidBody.Constraints = RigidbodyConstraints.FreezePositionY;
            }

            // the exit prompt froze a moving train: it goes on at the speed it had
            if (consist != null && heldSpeed != 0f)
            {
                consist.Speed = heldSpeed;
            }

            heldSpeed = 0f;
        }
        else if (!ISKinematic && IsStandingState(state))
        {
            ISKinematic = true;
            heldSpeed = state == eGAME_STATE.ExitPopUp && consist != null ? consist.Speed : 0f;
            if (_EngineRigidBody != null)
            {
                _EngineRigidBody.IsKinematic = true;
                _EngineRigidBody.Constraints = RigidbodyConstraints.None;
            }
        }
    }

    /// <summary>The states in which the engine body holds the train.</summary>
    public static bool IsStandingState(eGAME_STATE state) => state switch
    {
        eGAME_STATE.InitialDelay or eGAME_STATE.LevelComplete or eGAME_STATE.LevelFailed
            or eGAME_STATE.Station or eGAME_STATE.ExitPopUp or eGAME_STATE.Rate => true,
        _ => false,
    };

    /// <summary>Once a second of driving: speed, limit, throttle and distance run, to the event log.</summary>
    private void LogSpeed()
    {
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay || !EventLog.IsOpen)
        {
            return;
        }

        speedLogTimer += Time.DeltaTime;
        if (speedLogTimer < 1f)
        {
            return;
        }

        speedLogTimer -= 1f;
        float throttle = controls?.Throttle ?? 0f;
        float distance = consist != null ? (float)consist.Distance : 0f;
        EventLog.Speed((int)m_fTrainSpeed, m_iSpeedLimiterValue, throttle, distance);
    }

    // ---- limit, lights, doors ------------------------------------------------------------------

    /// <summary>A new speed limit, shown in "MaxSpeedText".</summary>
    public void ResetSpeedLimiterValues(int SpeedLimit)
    {
        m_iSpeedLimiterValue = SpeedLimit;
        reports?.SpeedLimitSign(SpeedLimit);
    }

    public void SetLights(bool isVisible)
    {
        for (int i = 0; i < _TrainLights.Length; i++)
        {
            if (_TrainLights[i] is { } light && !light.IsDestroyed)
            {
                light.Enabled = isVisible;
            }
        }
    }

    /// <summary>Opens the doors on the platform side of the next station.</summary>
    public void OpenDoor() => MoveDoors(true);

    /// <summary>Closes the doors on the platform side of the next station.</summary>
    public void CloseDoor() => MoveDoors(false);

    /// <summary>
    /// Each compartment's two leaves on the platform side slide out and apart (open) or back (closed).
    /// A leaf's open and closed places are measured from where it stood closed, so a close that comes
    /// while the doors are still opening (the opening views close them after 0.4 s) brings them home.
    /// </summary>
    private void MoveDoors(bool open)
    {
        bool left = controls?.PlatformOnLeft ?? true;
        float x = left ? -_fDoorOpenXVal : _fDoorOpenXVal;
        for (int i = 0; i < _CompartmentDoors.Length; i++)
        {
            Doors? d = _CompartmentDoors[i];
            if (d == null)
            {
                continue;
            }

            GameObject? front = left ? d._DoorLF : d._DoorRF;
            GameObject? back = left ? d._DoorLB : d._DoorRB;
            if (!open && (front == null || front.IsDestroyed))
            {
                continue;
            }

            MoveLeaf(front, open, new Vector3(x, 0f, _fDoorOpenZVal));
            MoveLeaf(back, open, new Vector3(x, 0f, -_fDoorOpenZVal));
        }
    }

    private void MoveLeaf(GameObject? leaf, bool open, Vector3 travel)
    {
        if (leaf == null || leaf.IsDestroyed)
        {
            return;
        }

        if (!doorRest.TryGetValue(leaf, out Vector3 rest))
        {
            rest = leaf.Transform.LocalPosition;
            doorRest[leaf] = rest;
        }

        Tweener.Stop(leaf, TweenType.Move);
        Vector3 target = open ? rest + travel : rest;
        Tweener.MoveTo(leaf, target, doorOpenTimer).SetLocal().SetEase(EaseType.Linear);
    }

    /// <summary>Clears the constraints of the listed bodies. Nothing in the game calls it.</summary>
    public void OnCollisionDisableLimits()
    {
        if (_rigidBodiesToRemoveConsrtrain.Length == 0)
        {
            return;
        }

        Log.Info("Constrains remove");
        for (int i = 0; i < _rigidBodiesToRemoveConsrtrain.Length; i++)
        {
            if (_rigidBodiesToRemoveConsrtrain[i] is { } rb)
            {
                rb.Constraints = RigidbodyConstraints.None;
            }
        }
    }
}
