using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Cameras;
using RaptorRails.Train.Yard;
using RenderCamera = Engine.Render.Camera;

namespace Game.Tests.Camera;

/// <summary>
/// The camera anchors of every train of the yard, seen the way the gameplay camera uses them: the
/// driver view stands 1 m behind "DriverView" and looks through it, the chase view trails
/// "FreeHandDriverView" by 10 m at 3.5 m up turned 10 degrees, the full-train view sits on
/// "TrainFullView". Window glass is see-through; everything else of the train blocks the view.
/// Each train stands at the origin facing -Z.
/// </summary>
[Collection("World")]
public sealed class TrainAnchorTests : IDisposable
{
    private const float RailTop = 0.18f;
    private const float HalfGauge = 0.75f;
    private const float NearClip = 0.3f;

    public TrainAnchorTests()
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
        for (int i = 0; i < TrainTemplates.All.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    private static GameObject Train(int index) => TrainTemplates.All[index].Build();

    private static Vector3 Anchor(GameObject train, string name) =>
        (train.Transform.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"{train.Name} has no \"{name}\"")).Position;

    /// <summary>Every solid triangle of the train in world space (blended glass left out).</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C, bool TwoSided)> Solid(GameObject train)
    {
        var list = new List<(Vector3, Vector3, Vector3, bool)>();
        foreach (MeshRenderer r in train.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is not { } mesh || (r.SharedMaterial?.IsBlended ?? false))
            {
                continue;
            }

            Matrix4x4 m = r.Transform.LocalToWorld;
            Vector3[] p = mesh.Positions;
            int[] idx = mesh.Indices;
            bool twoSided = r.SharedMaterial?.DoubleSided ?? false;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                list.Add((Vector3.Transform(p[idx[i]], m), Vector3.Transform(p[idx[i + 1]], m), Vector3.Transform(p[idx[i + 2]], m), twoSided));
            }
        }

        return list;
    }

    /// <summary>
    /// Distance along the ray to the nearest triangle that would be drawn facing it, or infinity: back
    /// faces are culled (counter-clockwise is the front), so from inside a closed shell its walls are
    /// not seen, only what faces in (a cab's lining); double-sided materials count from both sides.
    /// </summary>
    private static float Hit(List<(Vector3 A, Vector3 B, Vector3 C, bool TwoSided)> tris, Vector3 origin, Vector3 dir)
    {
        float best = float.PositiveInfinity;
        foreach ((Vector3 a, Vector3 b, Vector3 c, bool twoSided) in tris)
        {
            Vector3 e1 = b - a;
            Vector3 e2 = c - a;
            Vector3 h = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, h);
            if (det < 1e-9f && (!twoSided || det > -1e-9f))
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

    private static RenderCamera CameraAt(Vector3 eye, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera");
        RenderCamera cam = go.AddComponent<RenderCamera>();
        cam.FieldOfView = 55f;
        go.Transform.SetPositionAndRotation(eye, Mathx.LookRotation(lookAt - eye));
        return cam;
    }

    private static bool InFrame(Vector3 v, float margin) =>
        v.Z > 0f && v.X > margin && v.X < 1f - margin && v.Y > margin && v.Y < 1f - margin;

    [Theory]
    [MemberData(nameof(Trains))]
    public void From_the_cab_the_line_far_ahead_is_in_sight(int index)
    {
        GameObject train = Train(index);
        List<(Vector3, Vector3, Vector3, bool)> tris = Solid(train);
        Vector3 anchor = Anchor(train, CameraSmoothFollowWithRotation.DriverViewName);
        Vector3 eye = anchor + new Vector3(0f, 0f, 1f); // the driver view stands 1 m behind its anchor
        foreach (float ahead in new[] { 150f, 300f })
        {
            bool seen = false;

            // either rail will do: a boiler may hide the far one
            foreach (float x in new[] { -HalfGauge, HalfGauge })
            {
                // from the near clip plane on: nothing nearer is drawn
                Vector3 rail = new(x, RailTop, anchor.Z - ahead);
                Vector3 dir = Vector3.Normalize(rail - eye);
                Vector3 lens = eye + (dir * NearClip);
                seen |= Hit(tris, lens, dir) > Vector3.Distance(lens, rail);
            }

            Assert.True(seen, $"{train.Name}: from the cab (eye {eye}) the line {ahead} m ahead is hidden by the train");
        }
    }

    [Theory]
    [MemberData(nameof(Trains))]
    public void The_full_train_view_shows_the_engine_and_the_first_coach_whole(int index)
    {
        GameObject train = Train(index);
        Transform view = train.Transform.FindDeep(CameraSmoothFollowWithRotation.TrainFullViewName)!;
        RenderCamera cam = CameraAt(view.Position, view.Position + view.Forward);
        foreach (MeshRenderer r in train.GetComponentsInChildren<MeshRenderer>(true))
        {
            Bounds b = r.Bounds;

            // the engine and the first coach: what starts within 25 m of the engine's middle
            if (b.Min.Z > 25f)
            {
                continue;
            }

            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 p = new(
                    (corner & 1) == 0 ? b.Min.X : b.Max.X,
                    (corner & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                Assert.True(InFrame(cam.WorldToViewportPoint(p), 0.01f), $"{train.Name}: {r.GameObject.Name} at {p} is out of the full-train view");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Trains))]
    public void The_chase_view_rides_clear_over_the_train_and_sees_the_engine_and_the_line(int index)
    {
        GameObject train = Train(index);
        List<(Vector3, Vector3, Vector3, bool)> tris = Solid(train);
        Vector3 anchor = Anchor(train, CameraSmoothFollowWithRotation.FreeHandViewName);

        // the settled free-hand camera at its lowest: back along the 10-degree turn, 3.5 up, looking past the anchor
        Vector3 behind = Vector3.Transform(new Vector3(0f, 0f, CameraSmoothFollowWithRotation.ChaseDistance), Mathx.Euler(0f, 10f, 0f));
        Vector3 eye = anchor + behind + new Vector3(0f, 3.5f, 0f);
        float below = Hit(tris, eye, -Vector3.UnitY);
        Assert.True(below > 1.5f, $"{train.Name}: the chase camera is {below:0.00} m over the train");

        Vector3 look = anchor - (behind * (CameraSmoothFollowWithRotation.ChaseLookAhead / CameraSmoothFollowWithRotation.ChaseDistance));
        RenderCamera cam = CameraAt(eye, look);
        Assert.True(InFrame(cam.WorldToViewportPoint(anchor), 0f));
        foreach (float ahead in new[] { 80f, 300f })
        {
            // the line ahead shows, and low enough to pass under the read-outs along the top
            Vector3 p = cam.WorldToViewportPoint(new Vector3(0f, RailTop, anchor.Z - ahead));
            Assert.True(InFrame(p, 0f), $"{train.Name}: the line {ahead} m ahead is out of the chase view");
            Assert.True(p.Y < 0.75f, $"{train.Name}: the line {ahead} m ahead is at {p.Y:0.00} of the view's height, up among the read-outs");
        }
    }
}
