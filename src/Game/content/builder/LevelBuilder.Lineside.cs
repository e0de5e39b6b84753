/*
 * Builds what stands beside the line, then the scenery, the dinosaurs, the camera and the sun.
 * Visible objects are placed through OnLine or net, while their behaviour mostly goes on the
 * trigger volume that VolumeOf returns for a source, a list index and a state. The index is the
 * item's position in its data list, so both sides must keep the same order. BuildScenery is
 * stepped and has to be enumerated to its end. BuildCameraAndLight must follow the stations,
 * because it gives their crowd switcher the camera.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Cameras;
using RaptorRails.Content.Art.Lava;
using RaptorRails.Content.Art.World;
using RaptorRails.Dino;
using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Track;
using RaptorRails.Train.Signals;
using RaptorRails.Train.Switching;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Content.Builder;

// Things beside the line: speed signs, crossings with their gates and road traffic, signals with
// their crossing train, obstacles and their respawn points.
public sealed partial class LevelBuilder
{
    /// <summary>Distance of a lineside post from the centre of the line.</summary>
    public const float LinesideOffset = 3.2f;

    private void BuildSpeedSigns()
    {
        GameObject signs = Obj("SpeedSigns");
        Material?[] faces = SpeedSignArt.Faces;
        for (int i = 0; i < data.SpeedSigns.Count; i++)
        {
            SpeedSignDef s = data.SpeedSigns[i];
            // Left is negative across the line, so a left-hand sign stands at -3.2 and a
            // right-hand one at 3.2.
            float side = s.Side == Side.Left ? -1f : 1f;
            GameObject go = OnLine("SpeedSign" + (i + 1), s.Chain, s.At, side * LinesideOffset, parent: signs.Transform);

            SpeedSignArt.Build(s.Limit, go.Transform);
            // Looked up by the sign's index, which ties this post to the volume that carries its
            // limit; all signs share the one faces array.
            BuiltVolume v = VolumeOf(TriggerSource.SpeedSign, i, eTRIGGER_STATE.SpeedLimiter);
            go.AddComponent(new TriggerTextureChanges
            {
                _textueres = faces,
                _scr = v.Object.GetComponent<TriggerPropertiesForTrain>(),
                _tex = SpeedSignArt.Blank,
            });
        }
    }

    private void BuildHornZones()
    {
        GameObject zones = Obj("Crossings");
        for (int i = 0; i < data.HornZones.Count; i++)
        {
            HornZoneDef z = data.HornZones[i];
            // A horn zone may have no road; it is skipped here, and its dinosaur, if it names one,
            // is joined up in BuildDinosaurs.
            if (z.Crossing is not CrossingDef c)
            {
                continue;
            }

            TrackPose pose = net.PoseAt(z.Range.Chain, c.At);
            GameObject crossing = Obj("Crossing" + (i + 1), zones.Transform);
            // Only the heading is taken from the track, so the crossing stays level on a slope.
            // With the line heading 90 and a crossing angle of 30, the road turns to 120.
            Quaternion roadRot = Mathx.Euler(0f, pose.Heading + c.Angle, 0f);
            crossing.Transform.SetPositionAndRotation(pose.Position, roadRot);
            // the road is the land's; the gates, crossbucks and lamps stand here
            CrossingParts art = CrossingArt.Build(crossing.Transform, c.RoadWidth, c.Angle);
            if (c.Gates)
            {
                BuiltVolume gate = VolumeOf(TriggerSource.Crossing, i, eTRIGGER_STATE.HornGateClose);
                gate.Object.AddComponent(new OnTriggerFunctionalities { _ArrayOfObjects = art.Gates });
            }

            if (c.Traffic is TrafficDef t)
            {
                BuiltVolume start = VolumeOf(TriggerSource.Crossing, i, eTRIGGER_STATE.AICarStart);
                AddVehicles(start.Object, crossing.Transform, t);
            }
        }
    }

    /// <summary>Road vehicles that wait at the start of their paths until the start volume sets them off.</summary>
    private void AddVehicles(GameObject startVolume, Transform parent, TrafficDef t)
    {
        // Both arrays run parallel to t.Vehicles: a vehicle that is skipped keeps its slot, with a
        // null mover and a delay of 0, so the later delays still match their cars.
        var movers = new Engine.Tween.PathMover?[t.Vehicles.Count];
        var delays = new float[t.Vehicles.Count];
        for (int k = 0; k < t.Vehicles.Count; k++)
        {
            VehicleDef v = t.Vehicles[k];
            List<Vector3> path = net.Resolve(v.Path);
            if (path.Count == 0)
            {
                continue;
            }

            GameObject car = Obj($"{v.Kind}{k + 1}", parent);
            Vector3 first = path[0];
            // A path of one point gives no direction, so the car faces -Z. The height difference
            // is dropped below to keep the car upright when the path climbs.
            Vector3 towards = path.Count > 1 ? path[1] - first : -Vector3.UnitZ;
            car.Transform.SetPositionAndRotation(first, Mathx.LookRotation(new Vector3(towards.X, 0f, towards.Z)));
            TrafficArt.Shape(car.Transform, "Body", TrafficArt.Vehicle(v.Kind));
            if (v.Obstacle)
            {
                car.Tag = GameTagNames.Obstacle;
                Rigidbody body = car.AddComponent<Rigidbody>();
                // The path mover drives the car, so the body is kinematic and physics does not
                // push it. The box centre sits at half the vehicle's height, which puts its base
                // on the road.
                body.IsKinematic = true;
                Box(car, TrafficArt.VehicleSize(v.Kind), new Vector3(0f, TrafficArt.VehicleSize(v.Kind).Y * 0.5f, 0f), trigger: false);
            }

            // PlayOnEnable is off, so the car waits at its first point until the start volume's
            // component sets it going.
            var mover = new Engine.Tween.PathMover
            {
                Speed = v.Speed,
                Curved = false,
                OrientToPath = true,
                PlayOnEnable = false,
                StartFromCurrentPosition = true,
            };
            mover.Points.AddRange(path);
            movers[k] = car.AddComponent(mover);
            delays[k] = v.Delay;
        }

        startVolume.AddComponent(new TrainAIEnableOnTrigger { _CarsAIScript = movers, _CarsStartDelay = delays });
    }

    private void BuildSignals()
    {
        GameObject signals = Obj("Signals");
        for (int i = 0; i < data.Signals.Count; i++)
        {
            SignalDef s = data.Signals[i];
            // The same sign rule as for the speed signs: left of the line is negative.
            float side = s.Side == Side.Left ? -1f : 1f;
            GameObject post = OnLine(s.Name.Length > 0 ? s.Name : "Signal" + (i + 1), s.Chain, s.At, side * LinesideOffset, parent: signals.Transform);
            SignalParts art = SignalArt.Build(post.Transform, s.Side == Side.Left);

            BuiltVolume alert = VolumeOf(TriggerSource.Signal, i, eTRIGGER_STATE.TrainSignalAlert);
            BuiltVolume exit = VolumeOf(TriggerSource.Signal, i, eTRIGGER_STATE.TrainSignalAlertExit);
            // The controller sits on the alert volume and holds the exit volume's collider, so one
            // component covers both ends of the signal.
            TrainSignalController controller = alert.Object.AddComponent(new TrainSignalController
            {
                mg_signalIndicator = art.Indicator,
                mCurrentSignal = s.Aspect,
                mf_TargetTime = s.RedSeconds,
                SignalEffect = art.Effects,
                _trainAlertExitCollider = exit.Collider,
            });
            // Both lists grow together, so one index finds a signal's volume and its controller.
            built.SignalVolumes.Add(alert.Object);
            built.Signals.Add(controller);

            if (s.Traffic is TrafficDef t)
            {
                // A train takes precedence: when the traffic record has one, its vehicles are not
                // built. The start volume is found under the Traffic source with the signal's
                // index, unlike the road traffic of a crossing.
                if (t.Train is AiTrainDef train)
                {
                    BuiltVolume start = VolumeOf(TriggerSource.Traffic, i, eTRIGGER_STATE.AITrainStart);
                    AddAiTrain(start.Object, signals.Transform, train, i);
                }
                else
                {
                    BuiltVolume start = VolumeOf(TriggerSource.Traffic, i, eTRIGGER_STATE.AICarStart);
                    AddVehicles(start.Object, signals.Transform, t);
                }
            }
        }
    }

    /// <summary>The crossing train: its cars in a row behind its front, waiting at the first waypoint.</summary>
    private void AddAiTrain(GameObject startVolume, Transform parent, AiTrainDef def, int signal)
    {
        List<Vector3> path = net.Resolve(def.Path);
        GameObject train = Obj("AITrain" + (signal + 1), parent);
        // The waypoints hang beside the train and not under it; as its children they would move
        // along with it and never be reached.
        GameObject waypoints = Obj("AITrain" + (signal + 1) + "_Path", parent);
        var points = new Transform?[path.Count];
        for (int k = 0; k < path.Count; k++)
        {
            GameObject wp = Obj("WP" + k, waypoints.Transform);
            wp.Transform.Position = path[k];
            points[k] = wp.Transform;
        }

        // An empty path still builds the train, at the origin and facing -Z, where a road vehicle
        // without a path is left out.
        Vector3 first = path.Count > 0 ? path[0] : Vector3.Zero;
        Vector3 towards = path.Count > 1 ? path[1] - first : -Vector3.UnitZ;
        train.Transform.SetPositionAndRotation(first, Mathx.LookRotation(new Vector3(towards.X, 0f, towards.Z)));
        if (def.Obstacle)
        {
            // One kinematic body on the root serves the whole train, as the colliders are on the
            // child cars and the waypoint mover does the moving.
            Rigidbody body = train.AddComponent<Rigidbody>();
            body.IsKinematic = true;
        }

        for (int k = 0; k < def.Cars; k++)
        {
            GameObject car = Obj("Car" + (k + 1), train.Transform);
            // Local +Z points backwards, so car 0 is at the front and car 2 stands two pitches
            // behind it; only car 0 gets the front shape.
            car.Transform.LocalPosition = new Vector3(0f, 0f, k * TrafficArt.AiCarPitch);
            TrafficArt.Shape(car.Transform, "Body", TrafficArt.AiCar(k == 0));
            if (def.Obstacle)
            {
                car.Tag = GameTagNames.Obstacle;
                // Centred at 1.9, half of the 3.8 height, so the box starts at the car's base.
                Box(car, new Vector3(3f, 3.8f, TrafficArt.AiCarLength), new Vector3(0f, 1.9f, 0f), trigger: false);
            }
        }

        if (def.Obstacle)
        {
            train.Tag = GameTagNames.Obstacle;
        }

        AIWayPointMovement mover = train.AddComponent(new AIWayPointMovement
        {
            _WayPoints = points,
            mf_Speed = def.Speed,
            _fWayPointRadius = def.Radius,
            mb_IsOrientToPath = def.Orient,
        });
        startVolume.AddComponent(new TrainAIEnableOnTrigger { _TrainAIScript = mover });
    }

    private void BuildObstacles()
    {
        GameObject obstacles = Obj("Obstacles");
        for (int i = 0; i < data.Obstacles.Count; i++)
        {
            ObstacleDef o = data.Obstacles[i];
            GameObject go = OnLine(o.Name.Length > 0 ? o.Name : "Obstacle" + (i + 1), o.Place.Chain, o.Place.At, o.Place.Right, o.Place.Up, obstacles.Transform);
            // The tag comes from the level data and is not fixed, so each obstacle can choose how
            // the crash handling sees it.
            go.Tag = o.Tag;
            LineBlockArt.Obstacle(o.Kind, go.Transform);
            // The box is the same for each kind of obstacle: 3 wide, 2 high and 1 deep, standing
            // on the object's base.
            Box(go, new Vector3(3f, 2f, 1f), new Vector3(0f, 1f, 0f), trigger: false);
            if (o.Respawn is TrackRef r)
            {
                TrackPose at = net.PoseAt(r);
                GameObject point = Obj(go.Name + "_Respawn", obstacles.Transform);
                point.Transform.SetPositionAndRotation(at.Position, at.Rotation);
                // The limit is worked out now from the signs behind the respawn point, since a
                // train put back there does not pass them again.
                go.AddComponent(new Respawnpos { ReSpawnPos = point, SpeedLimit = LimitInForceAt(r) });
            }

            // Keyed by name: a second obstacle of the same name replaces the first in this table,
            // though both stay in the scene.
            built.Obstacles[go.Name] = go;
        }
    }

    /// <summary>The limit a train meets last before a track point: the nearest sign behind it along the line, else the starting limit.</summary>
    private int LimitInForceAt(TrackRef r)
    {
        // Stays the answer when no sign has a route to the point.
        int limit = RaptorRails.Train.Motion.TrainMovementScript.StartSpeedLimit;
        float nearest = float.MaxValue;
        foreach (SpeedSignDef s in data.SpeedSigns)
        {
            // With signs of 40 and 60 lying 250 and 50 behind the point, the second wins and the
            // limit is 60. A null distance skips the sign, and on a tie the earlier sign in the
            // list is kept.
            if (net.RouteDistance(new TrackRef(s.Chain, s.At), r) is float d && d < nearest)
            {
                nearest = d;
                limit = s.Limit;
            }
        }

        return limit;
    }

    /// <summary>
    /// An iterator: nothing runs until it is enumerated, and the landmarks, the lava dressing and
    /// the track art come after the last yield, so a caller that stops early gets none of them.
    /// </summary>
    private IEnumerable<float> BuildScenery()
    {
        // the land, woods, rivers and bridges, and the track with its sleepers and ballast
        ForestScenery? built = null;
        // The callback hands over the finished scenery through a local that hides the builder's
        // own built field inside this method.
        foreach (float share in ForestArt.BuildInParts(level, root, s => built = s))
        {
            // Scaled so that a full share reports 0.95, leaving the rest for the work after the
            // loop.
            yield return share * 0.95f;
        }

        // Relies on the callback having run by the time the loop ends; the steps below need its
        // land.
        ForestScenery land = built!;
        LandmarkArt.BuildAll(level, land.Field, land.Root);
        if (data.Theme == LevelCatalog.LavaTheme)
        {
            // the same land, burnt: basalt, stone, lava and ash
            LavaArt.Dress(land, level, root);
        }

        GameObject trackArt = Obj("TrackArt");
        TrackArt.BuildAll(level, trackArt);
    }

    /// <summary>The level's dinosaurs and rocks; a horn zone's record names its dinosaur.</summary>
    private void BuildDinosaurs()
    {
        GameObject dinos = Obj("Dinosaurs");
        DinoSet set = DinoFactory.BuildLevel(data, net, dinos.Transform);
        built.Dinosaurs = set;
        for (int i = 0; i < data.HornZones.Count; i++)
        {
            if (data.HornZones[i].Dino is string name)
            {
                BuiltVolume horn = VolumeOf(TriggerSource.HornZone, i, eTRIGGER_STATE.Horn);
                // Requires the horn volume to carry the properties component already; a missing
                // one throws here.
                horn.Object.GetComponent<TriggerPropertiesForTrain>()!.Dino = set.Find(name);
            }
        }
    }

    private void BuildCameraAndLight()
    {
        var cameraObj = Obj("Main Camera");
        cameraObj.Tag = Camera.MainCameraTag;
        Camera camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 900f;
        camera.ClearFlags = CameraClearFlags.Sky;
        // Without a "Pos3" entry the camera keeps the pose it was created with.
        if (data.Cameras.TryGetValue("Pos3", out CameraPoseDef? pos3))
        {
            (Vector3 p, Quaternion r) = net.Resolve(pos3);
            cameraObj.Transform.SetPositionAndRotation(p, r);
        }

        cameraObj.AddComponent<CameraSmoothFollowWithRotation>();
        // Null unless BuildStations has been enumerated to its end, where the field is set; run in
        // the other order, the crowds would be left without an eye.
        if (stationCrowds != null)
        {
            stationCrowds._eye = cameraObj.Transform;
        }

        cameraObj.AddComponent<CameraRenderingScript>();
        cameraObj.AddComponent<RaptorRails.Content.Art.Cab.DriverCab>();
        cameraObj.AddComponent<PhotoMode>();
        built.Camera = cameraObj;

        WorldLook look = LevelLighting.For(data.Theme, data.Scenery.Light);
        look.Apply();
        // Replaces the 900 set above with the far distance of the chosen theme and light.
        camera.FarClipPlane = look.FarClip;
        var sunObj = Obj("Sun");
        look.ApplySun(sunObj.AddComponent<Light>());
    }
}
