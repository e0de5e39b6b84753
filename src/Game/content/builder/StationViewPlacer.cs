using System.Numerics;
using Engine.Scene;
using RaptorRails.Level;

namespace RaptorRails.Content.Builder;

/// <summary>
/// Keeps the two station-view anchors ("StationViewLeft", "StationViewRight") at the next station:
/// each station has its own framing of the platform and doors, and the camera looks the anchors up
/// by name, so they move on whenever the level's station index does.
/// </summary>
public sealed class StationViewPlacer : Behaviour
{
    public Transform? _left;
    public Transform? _right;

    /// <summary>Per station: the view for a platform on the left and for one on the right.</summary>
    public Views[] _views = [];

    private int placedFor = -1;

    /// <summary>The index of the station the anchors stand at now.</summary>
    public int PlacedFor => placedFor;

    protected override void Awake() => Place(0);

    protected override void LateUpdate()
    {
        GamePlayManager? gm = GamePlayManager.Instance;
        if (gm != null && gm._iStationNo != placedFor)
        {
            Place(gm._iStationNo);
        }
    }

    /// <summary>Puts both anchors at the views of station <paramref name="index"/> (the last station's when past the end).</summary>
    public void Place(int index)
    {
        placedFor = index;
        if (_views.Length == 0)
        {
            return;
        }

        Views v = _views[Math.Clamp(index, 0, _views.Length - 1)];
        _left?.SetPositionAndRotation(v.LeftPosition, v.LeftRotation);
        _right?.SetPositionAndRotation(v.RightPosition, v.RightRotation);
    }

    public readonly record struct Views(Vector3 LeftPosition, Quaternion LeftRotation, Vector3 RightPosition, Quaternion RightRotation);
}
