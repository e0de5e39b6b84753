using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Signals;
using RaptorRails.Train.Switching;

namespace RaptorRails.Train.Triggers;

/// <summary>
/// On every car that can collide. The engine's handler (<see cref="IsEngine"/>) acts on the trigger
/// volumes the train runs through (speed limits, horn zones, switch windows, stations, signals,
/// traffic, trackside cameras, tutorial volumes); every car's handler turns a collision with an
/// obstacle into a crash.
/// </summary>
public sealed class TrainCollisionHandler : Behaviour, ITriggerHandler, ICollisionHandler
{
    /// <summary>Name of the anchor a crash leaves at its first contact point; the crash camera looks for it.</summary>
    public const string CrashViewName = "LevelFailedCameraView";

    /// <summary>The handler enabled last.</summary>
    public static TrainCollisionHandler? mee;

    /// <summary>Only the engine's handler reacts to trigger volumes.</summary>
    public bool IsEngine;

    /// <summary>The engine is inside a station-stop volume; the train's standstill check reads and clears it.</summary>
    public bool mb_IsStationTriggered;

    /// <summary>The record met last (entered or left).</summary>
    public TriggerPropertiesForTrain? _TriggerScript;

    /// <summary>The station-stop volume the engine is in.</summary>
    public Collider? _cCollider;

    public string _sObstacleTag = "Obstacle";

    public string _sDinoObstacleTag = "DinoObstacle";

    /// <summary>The impact effect made at each contact point of a crash.</summary>
    public Template? _Particle;

    /// <summary>Where this car reports what it meets, handed over by its train when the level creates it.</summary>
    public ITrainReports? Reports { get; set; }

    protected override void OnEnable() => mee = this;

    protected override void OnDestroy()
    {
        if (mee == this)
        {
            mee = null;
        }
    }

    /// <summary>Disables the station-stop volume the engine is in, and keeps it remembered.</summary>
    public void DisableCollider()
    {
        if (_cCollider != null && !_cCollider.IsDestroyed)
        {
            _cCollider.Enabled = false;
        }
    }

    /// <summary>The level fails from a crash.</summary>
    public void lFailCall()
    {
        if (Reports == null)
        {
            GlobalVariables.mGameState = eGAME_STATE.LevelFailed;
            return;
        }

        Reports.Crashed(null, 0);
    }

    /// <summary>The impact effect at a world position, as a child of this car.</summary>
    public void CreateParticleOnCollision(Vector3 position)
    {
        if (_Particle == null)
        {
            return;
        }

        GameObject.Instantiate(_Particle, position, Quaternion.Identity, null).Transform.SetParent(Transform, true);
    }

    // ---- trigger volumes (engine only) ---------------------------------------------------------

    public void OnTriggerEnter(Collider other)
    {
        if (!IsEngine || other == null)
        {
            return;
        }

        GameObject volume = other.GameObject;
        _TriggerScript = volume.GetComponent<TriggerPropertiesForTrain>();
        if (_TriggerScript != null)
        {
            Entered(_TriggerScript, other);
            return;
        }

        InstructionTriggerScript? ins = volume.GetComponent<InstructionTriggerScript>();
        if (ins == null || !InstructionTriggerScript.TryInstructionFor(ins.mTriggerState, out e_INSTRUCTION_STATE state))
        {
            return;
        }

        if (ins.mTriggerState == e_INSTRUCTION_TRIGGER.SpeedTrigger)
        {
            GlobalVariables.mInsTrigger = e_INSTRUCTION_TRIGGER.SpeedTrigger;
        }

        // a tutorial volume speaks once
        other.Enabled = false;
        Reports?.InstructionZone(state);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsEngine || other == null)
        {
            return;
        }

        _TriggerScript = other.GameObject.GetComponent<TriggerPropertiesForTrain>();
        if (_TriggerScript == null)
        {
            return;
        }

        switch (_TriggerScript.mTriggerState)
        {
            case eTRIGGER_STATE.StationStop:
                // a train that runs through a station without stopping loses that stop for good
                if (_cCollider == other)
                {
                    other.Enabled = false;
                    _cCollider = null;
                }

                mb_IsStationTriggered = false;
                break;
            case eTRIGGER_STATE.Horn:
                Reports?.HornZone(false, null);
                break;
        }
    }

    private void Entered(TriggerPropertiesForTrain record, Collider volume)
    {
        ITrainReports? level = Reports;
        GameObject obj = volume.GameObject;
        switch (record.mTriggerState)
        {
            case eTRIGGER_STATE.SpeedLimiter:
                TrainMovementScript? train = OwnTrain() ?? TrainMovementScript.Instance;
                if (train != null && !train.IsDestroyed)
                {
                    train.ResetSpeedLimiterValues(record.SpeedLimit);
                }

                break;
            case eTRIGGER_STATE.Horn:
                level?.HornZone(true, record.Dino);
                break;
            case eTRIGGER_STATE.HornGateClose:
                Companion<OnTriggerFunctionalities>(obj)?.OnTriggered();
                break;
            case eTRIGGER_STATE.DirectionChangeEnable:
                level?.SwitchWindow(record.ExpectedSwipe);
                break;
            case eTRIGGER_STATE.StationStop:
                _cCollider = volume;
                mb_IsStationTriggered = true;
                break;
            case eTRIGGER_STATE.DirectionChangeDisable:
                level?.SwitchWindow(eDIRECTION_TO_CHANGE.None);
                break;
            case eTRIGGER_STATE.AITrainStart:
            case eTRIGGER_STATE.AICarStart:
                Companion<TrainAIEnableOnTrigger>(obj)?.OnTriggerToEnableAIMovement();
                break;
            case eTRIGGER_STATE.TrainSignalAlert:
                Companion<TrainSignalController>(obj)?.SetSignaltoRed();
                break;
            case eTRIGGER_STATE.TrainSignalAlertExit:
                level?.SignalPassed();
                break;
            case eTRIGGER_STATE.LeftTrainStationTrigger:
                level?.StationSide(true);
                break;
            case eTRIGGER_STATE.RightTrainStationTrigger:
                level?.StationSide(false);
                break;
            case eTRIGGER_STATE.StaticCameraEntry:
                if (obj.GetComponent<TrainStaticCamera>() is { } cam)
                {
                    level?.TracksideCamera(cam._staticCameraTransform);
                }

                break;
            case eTRIGGER_STATE.StaticCameraExit:
                level?.TracksideCameraEnd();
                break;
        }
    }

    /// <summary>The component a kind of volume works through; a volume without it is reported once and skipped.</summary>
    private static T? Companion<T>(GameObject volume)
        where T : Component
    {
        T? c = volume.GetComponent<T>();
        if (c == null)
        {
            Log.Warn($"train: the volume \"{volume.Name}\" has no {typeof(T).Name}; nothing happens there");
        }

        return c;
    }

    /// <summary>The motion component of the train this car belongs to.</summary>
    private TrainMovementScript? OwnTrain()
    {
        if (ownTrain == null || ownTrain.IsDestroyed)
        {
            ownTrain = GetComponentInParentOrRoot();
        }

        return ownTrain;
    }

    private TrainMovementScript? GetComponentInParentOrRoot() =>
        GameObject.GetComponentInParent<TrainMovementScript>() ?? Transform.Root.GameObject.GetComponentInChildren<TrainMovementScript>(true);

    private TrainMovementScript? ownTrain;

    // ---- crashes -----------------------------------------------------------------------------

    public void OnCollisionEnter(Collision collision)
    {
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay || crashHandled)
        {
            return;
        }

        string tag = collision.Tag;
        if (tag != _sObstacleTag && tag != _sDinoObstacleTag)
        {
            return;
        }

        Crash(collision);
    }

    /// <summary>
    /// The crash: brake, the impact effects and the crash camera's anchor at the contact points, then
    /// the obstacle's respawn point decides between the crash offer and failing the level at once.
    /// </summary>
    private void Crash(Collision collision)
    {
        MarkCrashed();
        Vector3 first = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            CreateParticleOnCollision(collision.GetContact(i).Point);
        }

        // the crash camera looks for this anchor as soon as the level fails, so it comes first
        var anchor = new GameObject(CrashViewName, Transform);
        anchor.Transform.Position = first;

        // a dinosaur stops the train where it meets it, and goes down
        if (collision.Tag == _sDinoObstacleTag)
        {
            StopDead();
            RaptorRails.Content.Art.Dinos.DinoKnockDown.Hit(collision.GameObject, Transform.Forward);
        }

        // the level brakes the train and offers a continue, or fails; a point left from an earlier
        // crash must not offer a continue here
        Respawnpos? respawn = RespawnOf(collision);
        if (Reports == null)
        {
            GlobalVariables.mGameState = eGAME_STATE.LevelFailed;
            return;
        }

        Reports.Crashed(respawn?.ReSpawnPos, respawn?.SpeedLimit ?? 0);
    }

    /// <summary>Every body of the train at rest at once: it stops at the contact instead of running on into what it hit.</summary>
    private void StopDead()
    {
        List<Rigidbody> bodies = Transform.Root.GameObject.GetComponentsInChildren<Rigidbody>(true);
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsKinematic)
            {
                bodies[i].Velocity = Vector3.Zero;
                bodies[i].AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>The respawn record of the obstacle hit (on its object, its body's object, or a parent), when its point still stands.</summary>
    private static Respawnpos? RespawnOf(Collision collision)
    {
        Respawnpos? rp = collision.GameObject.GetComponent<Respawnpos>()
            ?? collision.Rigidbody?.GameObject.GetComponent<Respawnpos>()
            ?? collision.GameObject.GetComponentInParent<Respawnpos>();
        GameObject? point = rp?.ReSpawnPos;
        return point != null && !point.IsDestroyed ? rp : null;
    }

    // one crash per train: the cars behind, or a dinosaur walking into the wreck, add nothing
    private bool crashHandled;

    private void MarkCrashed()
    {
        List<TrainCollisionHandler> all = Transform.Root.GameObject.GetComponentsInChildren<TrainCollisionHandler>(true);
        for (int i = 0; i < all.Count; i++)
        {
            all[i].crashHandled = true;
        }

        crashHandled = true;
    }
}
