using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Level.Format;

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
        for (int i = 0; i < data.SpeedSigns.Count; i++)
        {
            SpeedSignDef s = data.SpeedSigns[i];
            float side = s.Side == Side.Left ? -1f : 1f;
            GameObject go = OnLine("SpeedSign" + (i + 1), s.Chain, s.At, side * LinesideOffset, parent: signs.Transform);
            PlainArt.Shape(go.Transform, "Post", PlainArt.PostMesh(2.6f));
            PlainArt.Shape(go.Transform, "Board", PlainArt.SignBoard(), new Vector3(0f, 2.9f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        }
    }

    private void BuildHornZones()
    {
        GameObject zones = Obj("Crossings");
        for (int i = 0; i < data.HornZones.Count; i++)
        {
            HornZoneDef z = data.HornZones[i];
            if (z.Crossing is not CrossingDef c)
            {
                continue;
            }

            TrackPose pose = net.PoseAt(z.Range.Chain, c.At);
            GameObject crossing = Obj("Crossing" + (i + 1), zones.Transform);
            Quaternion roadRot = Mathx.Euler(0f, pose.Heading + c.Angle, 0f);
            crossing.Transform.SetPositionAndRotation(pose.Position, roadRot);
            PlainArt.Shape(crossing.Transform, "Road", MeshKit.Box(new Vector3(c.RoadWidth, 0.1f, 120f), PlainArt.Road, new Vector3(0f, 0.02f, 0f)));
        }
    }

    private void BuildSignals()
    {
        GameObject signals = Obj("Signals");
        for (int i = 0; i < data.Signals.Count; i++)
        {
            SignalDef s = data.Signals[i];
            float side = s.Side == Side.Left ? -1f : 1f;
            GameObject post = OnLine(s.Name.Length > 0 ? s.Name : "Signal" + (i + 1), s.Chain, s.At, side * LinesideOffset, parent: signals.Transform);
            PlainArt.Shape(post.Transform, "Mast", PlainArt.PostMesh(5f, 0.22f));
            built.SignalVolumes.Add(VolumeOf(TriggerSource.Signal, i, eTRIGGER_STATE.TrainSignalAlert).Object);
        }
    }

    private void BuildObstacles()
    {
        GameObject obstacles = Obj("Obstacles");
        for (int i = 0; i < data.Obstacles.Count; i++)
        {
            ObstacleDef o = data.Obstacles[i];
            GameObject go = OnLine(o.Name.Length > 0 ? o.Name : "Obstacle" + (i + 1), o.Place.Chain, o.Place.At, o.Place.Right, o.Place.Up, obstacles.Transform);
            go.Tag = o.Tag;
            PlainArt.Shape(go.Transform, "Shape", PlainArt.BufferMesh());
            Box(go, new Vector3(3f, 2f, 1f), new Vector3(0f, 1f, 0f), trigger: false);
            built.Obstacles[go.Name] = go;
        }
    }

    private void BuildScenery()
    {
        // plain ground under the whole line; the theme's art dresses it
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        foreach (TrackChain c in net.Chains)
        {
            foreach (Vector3 p in c.Points)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        const float margin = 300f;
        Vector3 size = max - min + new Vector3(2f * margin);
        Vector3 centre = (min + max) * 0.5f;
        GameObject ground = Obj("Ground");
        ground.Transform.Position = new Vector3(centre.X, min.Y - 0.65f, centre.Z);
        PlainArt.Shape(ground.Transform, "Plane", MeshKit.Plane(size.X, size.Z, PlainArt.Ground));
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
        if (data.Cameras.TryGetValue("Pos3", out CameraPoseDef? pos3))
        {
            (Vector3 p, Quaternion r) = net.Resolve(pos3);
            cameraObj.Transform.SetPositionAndRotation(p, r);
        }

        built.Camera = cameraObj;

        var sunObj = Obj("Sun");
        Light sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.93f, 0.80f);
        sun.Intensity = 1.1f;
        sunObj.Transform.Rotation = Mathx.LookRotation(new Vector3(0.55f, -0.7f, -0.45f));
        RenderSettings.Sun = sun;
    }
}
