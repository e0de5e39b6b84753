using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Level.Format;
using RaptorRails.Track;
using RaptorRails.Train.Stations;

namespace RaptorRails.Content.Builder;

// Stations: the stop volume, the platforms, the waiting passengers; and the road blockers beyond them.
public sealed partial class LevelBuilder
{
    /// <summary>Distance of a platform's edge from the centre of the line.</summary>
    public const float PlatformEdge = StationArt.PlatformEdge;

    private static readonly Color32[] Clothes =
    {
        new(200, 60, 60), new(60, 120, 200), new(240, 180, 40), new(90, 170, 90),
        new(160, 80, 180), new(240, 120, 40), new(40, 160, 170), new(220, 220, 220),
    };

    private IEnumerable<float> BuildStations()
    {
        GameObject stations = Obj("Stations");
        var crowds = new List<GameObject?>();
        var centres = new List<Vector3>();
        for (int i = 0; i < data.Stations.Count; i++)
        {
            StationDef s = data.Stations[i];
            GameObject st = Obj("Station" + (i + 1), stations.Transform);
            TrackChain chain = net[s.Chain];

            BuiltVolume stop = VolumeOf(TriggerSource.Station, i, eTRIGGER_STATE.StationStop);
            built.StationStops.Add(stop.Collider);

            // platforms, canopy, benches, the station house and the stop marker, whose colour pulses
            StationParts art = StationArt.Build(s, chain, st.Transform);
            art.StopMarker.AddComponent(new StationPointAnimation { _ToColor = new Color(1f, 0.92156863f, 0.015686275f, 1f), _Time = 0.8f });

            GameObject crowd = Obj("Passengers", st.Transform);
            var record = new StationCharacters
            {
                _characterInStationLeftSide = Passengers(crowd.Transform, s, chain, left: true, s.PassengersLeft, i),
                _characterInStationRightSide = Passengers(crowd.Transform, s, chain, left: false, s.PassengersRight, i),
            };
            built.Passengers.Add(record);
            crowds.Add(crowd);
            centres.Add(chain.PositionAt(s.At));

            // a station with its crowd is a few dozen milliseconds: one a frame in a stepped build
            yield return (i + 1) / (float)data.Stations.Count;
        }

        stationCrowds = stations.AddComponent(new StationCrowds { _crowds = crowds.ToArray(), _centres = centres.ToArray() });
    }

    /// <summary>The crowd switcher needs the camera, made later: it is joined up there.</summary>
    private StationCrowds? stationCrowds;

    /// <summary>Passengers spread along the platform by the stop zone, facing the line.</summary>
    private GameObject?[] Passengers(Transform parent, StationDef s, TrackChain chain, bool left, int count, int station)
    {
        var list = new GameObject?[count];
        float side = left ? -1f : 1f;
        for (int k = 0; k < count; k++)
        {
            // spread over the stop zone, a little back from the edge, in a row that is not quite straight
            float t = count == 1 ? 0.5f : k / (float)(count - 1);
            float at = Math.Clamp(s.StopStart + 6f + (t * (s.StopLength - 12f)), 0f, chain.Length);
            float back = PlatformEdge + 1.6f + (((k * 7) + station) % 3 * 0.7f);
            TrackPose pose = chain.PoseAt(at);
            var go = new GameObject($"Passenger{(left ? "L" : "R")}{k + 1}", parent);
            Vector3 p = pose.Offset(side * back, 0.9f);
            go.Transform.SetPositionAndRotation(p, Mathx.LookRotation(-pose.Right * side));
            PassengerFigure.Build(go, Clothes[((station * 3) + k + (left ? 0 : 4)) % Clothes.Length], (station * 17) + (k * 5) + (left ? 0 : 3));
            list[k] = go;
        }

        return list;
    }

    private void BuildRoadBlockers()
    {
        for (int i = 0; i < data.Stations.Count; i++)
        {
            built.RoadBlockers.Add(null);
        }

        GameObject blockers = Obj("RoadBlockers");
        for (int i = 0; i < data.RoadBlockers.Count; i++)
        {
            RoadBlockerDef b = data.RoadBlockers[i];
            int station = data.StationIndex(b.Station);
            GameObject go = OnLine("RoadBlocker" + (station + 1), b.Chain, b.At, parent: blockers.Transform);

            // a barrier that crashes a train run past its station; lifted (deactivated) when the stop is done
            go.Tag = GameTagNames.Obstacle;
            LineBlockArt.RoadBlocker(go.Transform);
            Box(go, new Vector3(LineBlockArt.BlockerWidth, 2.2f, 0.6f), new Vector3(0f, 1.1f, 0f), trigger: false);
            if (station >= 0)
            {
                built.RoadBlockers[station] = go;
            }
        }
    }
}

/// <summary>The tags the train's crash handling compares.</summary>
public static class GameTagNames
{
    public const string Obstacle = "Obstacle";
    public const string DinoObstacle = "DinoObstacle";
}
