using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Cameras;
using RaptorRails.Content.Trains;
using RenderCamera = Engine.Render.Camera;

namespace Game.Tests.Camera;

/// <summary>
/// The camera anchors against the real trains' geometry: from the cab the line ahead is in clear
/// sight (the eye is not inside a body, the view is not blocked) even looking 20 degrees aside, and the
/// full-train view has the whole train in frame. Each train stands at the origin facing -Z.
/// </summary>
[Collection("World")]
public sealed class AnchorLayoutTests : IDisposable
{
    public AnchorLayoutTests()
    {
        World.Reset();
        FrameLoop.Reset();
        Screen.SetSize(1280, 720);
    }

    public void Dispose()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    public static TheoryData<int> Trains()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < TrainCatalog.All.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    /// <summary>Every triangle of the train's meshes in world space.</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Triangles(GameObject train)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (MeshRenderer r in train.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is not { } mesh)
            {
                continue;
            }

            Matrix4x4 m = r.Transform.LocalToWorld;
            Vector3[] p = mesh.Positions;
            int[] idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                list.Add((Vector3.Transform(p[idx[i]], m), Vector3.Transform(p[idx[i + 1]], m), Vector3.Transform(p[idx[i + 2]], m)));
            }
        }

        return list;
    }

    /// <summary>Distance along the ray to the nearest triangle, or infinity (both faces count).</summary>
    private static float Hit(List<(Vector3 A, Vector3 B, Vector3 C)> tris, Vector3 origin, Vector3 dir)
    {
        float best = float.PositiveInfinity;
        foreach ((Vector3 a, Vector3 b, Vector3 c) in tris)
        {
            Vector3 e1 = b - a;
            Vector3 e2 = c - a;
            Vector3 h = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-9f)
            {
                continue;
            }

            float inv = 1f / det;
            Vector3 s = origin - a;
            float u = inv * Vector3.Dot(s, h);
            if (u < 0f || u > 1f)
            {
                continue;
            }

            Vector3 q = Vector3.Cross(s, e1);
            float v = inv * Vector3.Dot(dir, q);
            if (v < 0f || u + v > 1f)
            {
                continue;
            }

            float t = inv * Vector3.Dot(e2, q);
            if (t > 0f && t < best)
            {
                best = t;
            }
        }

        return best;
    }

    [Theory]
    [MemberData(nameof(Trains))]
    public void From_the_cab_the_line_ahead_is_in_clear_sight_even_looking_aside(int index)
    {
        TrainSpec spec = TrainCatalog.All[index];
        GameObject train = TrainRig.Build(spec);
        List<(Vector3, Vector3, Vector3)> tris = Triangles(train);
        Vector3 anchor = CameraAnchorLayout.DriverView(spec.Power);
        foreach (float look in new[] { 0f, -20f, 20f })
        {
            // where the driver view puts the camera: one lead behind the anchor, turned by the look
            Vector3 eye = anchor + Vector3.Transform(new Vector3(0f, 0f, CameraAnchorLayout.DriverAnchorLead), Mathx.Euler(0f, look, 0f));
            foreach (float ahead in new[] { 25f, 50f, 100f })
            {
                // the rail on the driver's side (the right); a boiler may hide the far one
                Vector3 rail = new(TrainRig.Gauge * 0.5f, TrainRig.RailTop, anchor.Z - ahead);
                Vector3 dir = Vector3.Normalize(rail - eye);
                float blocked = Hit(tris, eye, dir);
                Assert.True(blocked > Vector3.Distance(eye, rail), $"{spec.Name}, looking {look}: the line {ahead} m ahead is hidden by the train {blocked:0.00} m from the eye");
            }

        }

        // looking ahead, nothing of the train is right in front of the lens
        Vector3 ahead0 = anchor + new Vector3(0f, 0f, CameraAnchorLayout.DriverAnchorLead);
        Assert.True(Hit(tris, ahead0, -Vector3.UnitZ) > 50f, $"{spec.Name}: the view ahead is blocked");
    }

    [Theory]
    [MemberData(nameof(Trains))]
    public void The_full_train_view_has_the_whole_train_in_frame(int index)
    {
        TrainSpec spec = TrainCatalog.All[index];
        GameObject train = TrainRig.Build(spec);
        var camObj = new GameObject("Main Camera");
        RenderCamera cam = camObj.AddComponent<RenderCamera>();
        cam.FieldOfView = 55f;
        Vector3 eye = CameraAnchorLayout.TrainFullEye;
        camObj.Transform.SetPositionAndRotation(eye, Mathx.LookRotation(CameraAnchorLayout.TrainFullLookAt - eye));

        foreach (MeshRenderer r in train.GetComponentsInChildren<MeshRenderer>(true))
        {
            Bounds b = r.Bounds;
            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 p = new(
                    (corner & 1) == 0 ? b.Min.X : b.Max.X,
                    (corner & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                Vector3 v = cam.WorldToViewportPoint(p);
                Assert.True(v.Z > 0f && v.X is > 0.02f and < 0.98f && v.Y is > 0.05f and < 0.95f, $"{spec.Name}: {r.GameObject.Name} at {p} is out of frame ({v})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Trains))]
    public void The_chase_view_rides_clear_of_the_roof_and_sees_the_nose(int index)
    {
        TrainSpec spec = TrainCatalog.All[index];
        GameObject train = TrainRig.Build(spec);
        List<(Vector3, Vector3, Vector3)> tris = Triangles(train);
        Vector3 anchor = CameraAnchorLayout.FreeHandView(spec.Power);

        // the settled free-hand camera at its lowest: 10 back along the 10-degree turn, 3.5 up
        Vector3 eye = anchor + Vector3.Transform(new Vector3(0f, 0f, 10f), Mathx.Euler(0f, 10f, 0f)) + new Vector3(0f, 3.5f, 0f);
        float below = Hit(tris, eye, -Vector3.UnitY);
        Assert.True(below > 2.5f, $"{spec.Name}: the chase camera is {below:0.00} m over the train");

        var camObj = new GameObject("Main Camera");
        RenderCamera cam = camObj.AddComponent<RenderCamera>();
        cam.FieldOfView = 55f;
        camObj.Transform.SetPositionAndRotation(eye, Mathx.LookRotation(anchor - eye));
        Vector3 nose = new(0f, CameraAnchorLayout.EngineRoof(spec.Power) - 1f, -TrainRig.EngineLength * 0.5f);
        Vector3 line = new(0f, TrainRig.RailTop, -80f);
        foreach (Vector3 p in new[] { nose, line })
        {
            Vector3 v = cam.WorldToViewportPoint(p);
            Assert.True(v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"{spec.Name}: {p} is out of the chase view ({v})");
        }
    }
}
