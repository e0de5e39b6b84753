/*
 * Turns the level data into a number record, the train's start object and the named camera
 * anchors. BuildLevelData leaves its component in built.Data. BuildAnchors resolves each pose
 * through net, so the track network must be ready before it runs. Station views share two objects,
 * and a StationViewPlacer receives a pair of poses for each station to move them between.
 */
using System.Numerics;
using Engine.Scene;
using RaptorRails.Level;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Builder;

// The level's numbers ("LevelData"), where the train starts ("TrainPos") and the camera anchors.
public sealed partial class LevelBuilder
{
    public const string StationViewLeftName = "StationViewLeft";
    public const string StationViewRightName = "StationViewRight";

    /// <summary>
    /// Filled by BuildAnchors with the cameras in data.Cameras, keyed by exact, case-sensitive
    /// name; the two station views are not entered.
    /// </summary>
    private readonly Dictionary<string, GameObject> anchorObjects = new(StringComparer.Ordinal);

    private void BuildLevelData()
    {
        GameObject go = Obj(GamePlayManager.LevelDataName);
        // Copied element by element, so the component owns its array and a later change to
        // data.SegmentTimes does not reach it.
        var times = new int[data.SegmentTimes.Count];
        for (int i = 0; i < times.Length; i++)
        {
            times[i] = data.SegmentTimes[i];
        }

        built.Data = go.AddComponent(new LevelData
        {
            mi_Level = data.Level,
            mi_NoOfStops = data.Stops,
            mf_TimeInSec = times,
            _iMaximumRewards = data.Coins,
            _iMaximumXPToGainForRewards = data.MaxXp,
            mb_LightsOnAtStart = data.Scenery.Light == LevelLight.Night,
        });
    }

    private void BuildAnchors()
    {
        TrackPose start = net.PoseAt(data.Start);
        GameObject trainPos = Obj(GamePlayManager.TrainPosName);
        trainPos.Transform.SetPositionAndRotation(start.Position, start.Rotation);

        GameObject anchors = Obj("CameraAnchors");
        foreach (KeyValuePair<string, CameraPoseDef> kv in data.Cameras)
        {
            GameObject a = Obj(kv.Key, anchors.Transform);
            anchorObjects[kv.Key] = a;
            (Vector3 p, Quaternion r) = net.Resolve(kv.Value);
            a.Transform.SetPositionAndRotation(p, r);
        }

        // the two station views stand at the next station; the placer moves them on after each stop
        GameObject left = Obj(StationViewLeftName, anchors.Transform);
        GameObject right = Obj(StationViewRightName, anchors.Transform);
        // One entry per station in the order of data.Stations, so a station's index also finds its
        // views; with no stations the array is empty.
        var poses = new StationViewPlacer.Views[data.Stations.Count];
        for (int i = 0; i < poses.Length; i++)
        {
            StationDef s = data.Stations[i];
            CameraPoseDef own = TrackNetwork.StationView(s);
            // Mirroring negates the sideways offsets and the yaw and keeps the pitch: an eye at
            // Right 5 with yaw 30 becomes Right -5 with yaw -30.
            CameraPoseDef mirror = Mirrored(own);
            (Vector3 p, Quaternion r) = net.Resolve(own);
            (Vector3 mp, Quaternion mr) = net.Resolve(mirror);
            // The authored framing goes to the slot of the station's own side and the mirrored one
            // to the other, so a right-hand station passes its mirror first.
            poses[i] = s.Side == Side.Left
                ? new StationViewPlacer.Views(p, r, mp, mr)
                : new StationViewPlacer.Views(mp, mr, p, r);
        }

        anchors.AddComponent(new StationViewPlacer { _left = left.Transform, _right = right.Transform, _views = poses });
    }

    /// <summary>The same framing from the other side of the line (for a platform on the other side than written).</summary>
    private static CameraPoseDef Mirrored(CameraPoseDef pose) => new()
    {
        Eye = pose.Eye with { Right = -pose.Eye.Right },
        LookAt = pose.LookAt is Place look ? look with { Right = -look.Right } : null,
        Yaw = -pose.Yaw,
        Pitch = pose.Pitch,
    };
}
