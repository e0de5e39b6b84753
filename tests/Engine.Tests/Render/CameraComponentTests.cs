/*
 * Checks camera and renderer components without opening a window: which camera is main, what is
 * copied on get and set, how points map to the screen and how bounds follow transforms. Each test
 * builds its objects in the shared static World, which the constructor empties first along with
 * the frame loop. The constructor also fixes the screen at 1280 by 720, and the projection test
 * takes its centre pixel from that size.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;

namespace Engine.Tests.Render;

[Collection("World")]
public class CameraComponentTests
{
    public CameraComponentTests()
    {
        World.Reset();
        FrameLoop.Reset();
        Screen.SetSize(1280, 720);
    }

    [Fact]
    public void Main_is_the_live_camera_tagged_MainCamera()
    {
        var other = new GameObject("Side").AddComponent<Camera>();
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        Camera main = go.AddComponent<Camera>();

        Assert.Same(main, Camera.Main);

        main.Enabled = false;
        // The untagged camera Side is still live here, so null shows that Main does not fall back
        // to a camera without the tag.
        Assert.Null(Camera.Main);

        main.Enabled = true;
        go.SetActive(false);
        Assert.Null(Camera.Main);

        go.SetActive(true);
        GameObject.Destroy(go);
        FrameLoop.Tick(0.016f);
        Assert.Null(Camera.Main);
        Assert.Equal(1, Camera.AllCamerasCount);
        Assert.True(other.Enabled);
    }

    [Fact]
    public void A_reset_world_forgets_its_cameras()
    {
        new GameObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        World.Reset();

        Assert.Null(Camera.Main);
        Assert.Equal(0, Camera.AllCamerasCount);
    }

    [Fact]
    public void Layer_cull_distances_are_copied_in_and_out()
    {
        Camera cam = new GameObject("Cam").AddComponent<Camera>();
        var d = new float[32];
        d[15] = 100f;
        d[16] = 150f;

        cam.LayerCullDistances = d;
        // Writing to the caller's array after the set, or to the returned array after the get,
        // must not reach the camera: layers 15 and 16 still answer 100 and 150.
        d[15] = 5f;
        float[] read = cam.LayerCullDistances;
        read[16] = 1f;

        Assert.Equal(100f, cam.CullDistanceFor(15));
        Assert.Equal(150f, cam.CullDistanceFor(16));
        Assert.Equal(cam.FarClipPlane, cam.CullDistanceFor(0));
        Assert.Equal(32, cam.LayerCullDistances.Length);

        // A shorter array replaces the whole table: layer 0 takes the 7, while layer 15, now past
        // the end, goes back to the far plane just as an entry of 0 does.
        cam.LayerCullDistances = new[] { 7f };
        Assert.Equal(7f, cam.CullDistanceFor(0));
        Assert.Equal(cam.FarClipPlane, cam.CullDistanceFor(15));
    }

    [Fact]
    public void The_camera_looks_along_its_object_forward()
    {
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0f, 5f, 10f);
        go.Transform.Forward = Vector3.Normalize(new Vector3(0f, -5f, -10f));
        Camera cam = go.AddComponent<Camera>();

        // The camera looks from (0, 5, 10) straight at the origin, so the origin lands on the
        // centre pixel and its Z is the distance, the root of 25 + 100, about 11.18.
        Vector3 origin = cam.WorldToScreenPoint(Vector3.Zero);
        Ray ray = cam.ScreenPointToRay(new Vector2(640f, 360f));

        Assert.Equal(640f, origin.X, 1);
        Assert.Equal(360f, origin.Y, 1);
        Assert.Equal(MathF.Sqrt(125f), origin.Z, 3);
        // Solves origin.Y + t * direction.Y = 0 to find where the ray meets the ground plane.
        Vector3 hit = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        Assert.True(hit.Length() < 1e-3f);
    }

    [Fact]
    public void Renderer_material_is_copied_on_first_read_only()
    {
        var shared = new Material(Color.Red, "Shared");
        MeshRenderer a = new GameObject("A").AddComponent<MeshRenderer>();
        MeshRenderer b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        Material own = a.Material;
        own.Color = Color.Green;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
        Assert.Equal(Color.Red, shared.Color);

        // Assigning the shared material drops the private copy, so the next read of Material makes
        // a new one.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Mesh_renderer_bounds_follow_the_transform()
    {
        var go = new GameObject("Box");
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Box(new Vector3(2f), Color32.White);

        go.Transform.Position = new Vector3(10f, 0f, 0f);
        Bounds first = r.Bounds;
        go.Transform.LocalScale = new Vector3(3f);
        Bounds second = r.Bounds;

        Assert.Equal(new Vector3(10f, 0f, 0f), first.Center);
        Assert.Equal(new Vector3(2f), first.Size);
        Assert.True(Vector3.Distance(second.Size, new Vector3(6f)) < 1e-4f);
    }

    [Fact]
    public void Instanced_bounds_cover_every_copy()
    {
        var go = new GameObject("Trees");
        InstancedRenderer r = go.AddComponent<InstancedRenderer>();
        r.Mesh = MeshKit.Box(Vector3.One, Color32.White);
        for (int i = 0; i < 40; i++)
        {
            r.Add(Matrix4x4.CreateTranslation(i * 2f, 0f, 0f), new Color(0.5f, 1f, 1f));
        }

        go.Transform.Position = new Vector3(0f, 0f, -5f);

        Assert.Equal(40, r.Count);
        // The unit boxes sit at x = 0, 2, ... 78, so half a unit on either side gives -0.5 to
        // 78.5; the object's own shift moves z to -5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -5.5f), r.Bounds.Min);
        Assert.Equal(new Vector3(78.5f, 0.5f, -4.5f), r.Bounds.Max);
    }
}
