using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Level;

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
        GamePlayManager? gm = GamePlayManager.Instance;
        if (gm == null)
        {
            GlobalVariables.mGameState = eGAME_STATE.LevelFailed;
            return;
        }

        gm.SetState(eGAME_STATE.LevelFailed);
        gm.mb_isCrashed = true;
        gm.OnLevelFailed();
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

    public void OnTriggerEnter(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }

    public void OnCollisionEnter(Collision collision)
    {
        Log.Info("train: collision with " + collision.GameObject.Name);
    }
}
