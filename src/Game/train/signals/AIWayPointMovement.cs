using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;

namespace RaptorRails.Train.Signals;

/// <summary>
/// Moves a crossing AI train from waypoint to waypoint in straight lines at a fixed speed, once it is
/// started, and parks it at the last one. It moves only while the level is being driven, so it stands
/// still through pauses, instructions and station stops.
/// </summary>
public sealed class AIWayPointMovement : Behaviour
{
    /// <summary>Moving.</summary>
    public bool mb_IsStart;

    /// <summary>Turn to face the current waypoint.</summary>
    public bool mb_IsOrientToPath;

    public Transform?[] _WayPoints = [];

    /// <summary>Units per second.</summary>
    public float mf_Speed = 2f;

    /// <summary>Distance at which a waypoint counts as reached.</summary>
    public float _fWayPointRadius = 1f;

    /// <summary>Index of the waypoint being approached.</summary>
    public int waypointID;

    private Transform? _transform;

    protected override void Start()
    {
        _transform = Transform;
        waypointID = 0;
    }

    /// <summary>At the last waypoint (or without any), within its radius.</summary>
    public bool HasArrived
    {
        get
        {
            if (_WayPoints.Length == 0)
            {
                return true;
            }

            Transform? last = _WayPoints[^1];
            return waypointID >= _WayPoints.Length - 1 && (last == null || last.GameObject.IsDestroyed
                || Vector3.Distance(Transform.Position, last.Position) <= _fWayPointRadius);
        }
    }

    protected override void Update()
    {
        if (!mb_IsStart || GlobalVariables.mGameState != eGAME_STATE.GamePlay || _WayPoints.Length == 0)
        {
            return;
        }

        _transform ??= Transform;
        int last = _WayPoints.Length - 1;
        waypointID = Math.Clamp(waypointID, 0, last);
        Transform? wp = _WayPoints[waypointID];
        if (wp == null || wp.GameObject.IsDestroyed)
        {
            // a waypoint that went away is skipped; the last one missing parks the train where it is
            if (waypointID < last)
            {
                waypointID++;
            }

            return;
        }

        Vector3 here = _transform.Position;
        if (Vector3.Distance(here, wp.Position) <= _fWayPointRadius && waypointID < last)
        {
            waypointID++;
            wp = _WayPoints[waypointID];
            if (wp == null || wp.GameObject.IsDestroyed)
            {
                return;
            }
        }

        Vector3 target = wp.Position;
        Vector3 next = Mathx.MoveTowards(here, target, mf_Speed * Time.DeltaTime);
        _transform.Position = next;
        Vector3 look = target - next;
        if (mb_IsOrientToPath && look.LengthSquared() > 1e-8f)
        {
            _transform.Rotation = Mathx.LookRotation(look, Vector3.UnitY);
        }
    }
}
