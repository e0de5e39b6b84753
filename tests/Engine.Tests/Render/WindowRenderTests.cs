/*
 * Draws small scenes in real windows and checks the saved picture, the renderer's counters and the
 * bytes allocated. xUnit makes a new instance per test, so the constructor resets the shared
 * static state each time and sets a fog and sky the pixel checks know. A typical test builds a
 * scene, opens a WindowHost, runs it to a frame count, closes it and reads the screenshot back
 * through ReadPng; Shoot wraps that path for tests that need just the last frame. Settings a test
 * changes last until the next constructor call.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Loop;
using Engine.Render;
using Engine.Render.Gpu;
using Engine.Scene;
using Raylib_cs;
using Color = Engine.Render.Color;
using Material = Engine.Render.Material;

namespace Engine.Tests.Render;

/// <summary>Real windows under Xvfb and Mesa: the lit scene, culling, screenshots, allocation.</summary>
[Collection("World")]
public class WindowRenderTests
{
    private static readonly Color Fog = new(0.74f, 0.83f, 0.90f);
    private static readonly Color Zenith = new(0.20f, 0.40f, 0.85f);

    public WindowRenderTests()
    {
        World.Reset();
        FrameLoop.Reset();
        DrawLayers.Clear();
        RenderSettings.Reset();
        Application.ResetQuit();
        RenderSettings.FogColor = Fog;
        // The horizon takes the fog colour so that distant ground fades into the sky without an
        // edge; the lit-scene test compares its horizon pixel with this same colour.
        RenderSettings.SkyHorizonColor = Fog;
        RenderSettings.SkyZenithColor = Zenith;
        RenderSettings.FogStartDistance = 15f;
        RenderSettings.FogEndDistance = 70f;
    }

    /// <summary>A red box on a green ground, yellow instanced posts, a sun, fog and a main camera.</summary>
    private static Camera BuildScene()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = MeshKit.Terrain(400f, 400f, 40, 40, (x, z) => 0.2f * MathF.Sin(x * 0.3f), new Color32(70, 150, 60));

        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        box.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        MeshRenderer r = box.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Box(new Vector3(2f), Color32.White);
        r.SharedMaterial = new Material(new Color(0.9f, 0.15f, 0.1f), "Red");

        var posts = new GameObject("Posts");
        InstancedRenderer ir = posts.AddComponent<InstancedRenderer>();
        ir.Mesh = MeshKit.Box(new Vector3(0.4f, 2f, 0.4f), Color32.White, new Vector3(0f, 1f, 0f));
        for (int i = 0; i < 12; i++)
        {
            // The twelve posts run in a row to the left of the box, from z = 2 back to z = -25.5,
            // and share one renderer.
            ir.Add(Matrix4x4.CreateTranslation(-4f, 0f, 2f - (i * 2.5f)), new Color(1f, 0.9f, 0.1f));
        }

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 3f, 9f);
        camObj.Transform.Forward = Vector3.Normalize(new Vector3(0f, -0.15f, -1f));
        Camera cam = camObj.AddComponent<Camera>();
        // The far plane lies well past the fog's end at 70, so ground is fully fogged long before
        // it could be clipped.
        cam.FarClipPlane = 300f;
        return cam;
    }

    /// <summary>
    /// Loads a picture into managed memory, row by row from the top left, so pixel (x, y) is at y *
    /// width + x. Raylib allocates both the image and the colour array natively; they are copied
    /// out and then freed here, and callers own just the returned array. This works on the CPU, so
    /// it can run after the window is closed.
    /// </summary>
    private static Color32[] ReadPng(string path, out int width, out int height)
    {
        unsafe
        {
            Image img = Raylib.LoadImage(path);
            // Raylib reports a file it cannot load as an image of width 0 rather than by an
            // exception.
            Assert.True(img.Width > 0, $"{path} is not a readable PNG");
            width = img.Width;
            height = img.Height;
            Raylib_cs.Color* px = Raylib.LoadImageColors(img);
            var copy = new Color32[width * height];
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = new Color32(px[i].R, px[i].G, px[i].B, px[i].A);
            }

            Raylib.UnloadImageColors(px);
            Raylib.UnloadImage(img);
            return copy;
        }
    }

    /// <summary>
    /// The largest difference over red, green and blue, from 0 to 255, with alpha ignored. The
    /// float colour is cut down to whole steps first: 0.74 becomes 188, so a pixel with red 200
    /// differs by 12 there.
    /// </summary>
    private static int Diff(Color32 a, Color b) =>
        Math.Max(Math.Abs(a.R - (int)(b.R * 255)), Math.Max(Math.Abs(a.G - (int)(b.G * 255)), Math.Abs(a.B - (int)(b.B * 255))));

    [WindowFact]
    public void The_lit_scene_shows_sky_fogged_ground_and_lit_geometry()
    {
        Camera cam = BuildScene();
        var canvas = new PixelCanvas(16, 16);
        canvas.Clear(new Color32(0, 0, 0));
        // Green fills the top left quarter and blue the top right, and the lower half stays black.
        // Three colours are needed to tell a mirrored picture from one that is upside down.
        canvas.FillRect(0f, 0f, 8f, 8f, new Color32(0, 255, 0));
        canvas.FillRect(8f, 0f, 8f, 8f, new Color32(0, 0, 255));
        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(3.5f, 2.2f, 1f);
        MeshRenderer signRenderer = sign.AddComponent<MeshRenderer>();
        signRenderer.Mesh = MeshKit.Quad(1.6f, 1.6f, Color32.White);
        // Unlit, fog-free and point-filtered, so the sign's colours reach the screen nearly
        // unchanged and can be found by value later.
        signRenderer.SharedMaterial = new Material("Sign") { MainTexture = canvas.ToTexture("Sign", FilterMode.Point), Unlit = true, Fog = false };
        string shot = Path.Combine(Path.GetTempPath(), $"rr-render-{Guid.NewGuid():N}.png");
        var timings = new List<FrameTiming>();
        try
        {
            using (var host = new WindowHost("Render test", new WindowOptions { Width = 640, Height = 360, VSync = false }))
            {
                // The path is set before the run, because the picture is taken as the run ends;
                // the path can be checked before the window closes.
                host.ScreenshotAtExit(shot);
                host.FrameTimed = t => timings.Add(t);
                host.Run(() => host.FrameCount >= 6);
                Assert.Equal(host.LastScreenshotPath, Path.GetFullPath(shot));
                // Ground, box, posts and sign are four renderers, and the instanced posts need at
                // least one draw between them.
                Assert.True(SceneRenderer.Shared.DrawCalls >= 4, $"only {SceneRenderer.Shared.DrawCalls} draw calls");
                Assert.True(SceneRenderer.Shared.VisibleObjects >= 12);
            }

            // The run stops at frame 6, so a timing must have arrived for every frame, once.
            Assert.Equal(6, timings.Count);
            Assert.All(timings, t => Assert.True(t.TotalMs > 0));
            Color32[] px = ReadPng(shot, out int w, out int h);
            Assert.Equal(640, w);
            Assert.Equal(360, h);
            // Takes fractions of the picture, with (0, 0) the top left pixel and (1, 1) the bottom
            // right one; scaling by w - 1 and h - 1 keeps 1 inside the array. At 640 by 360, (0.5,
            // 0.62) is column 319 of row 222.
            Color32 At(float fx, float fy) => px[((int)(fy * (h - 1)) * w) + (int)(fx * (w - 1))];

            // the top of the picture is sky, bluer than the horizon fog
            Color32 top = At(0.5f, 0f);
            Assert.True(top.B > top.R + 40, $"sky at the top is {top}");
            Assert.True(Diff(top, Fog) > 15, $"the top {top} should lean to the zenith colour");

            // the box in the middle is lit red, nothing like the fog
            Color32 box = At(0.5f, 0.62f);
            Assert.True(box.R > 120 && box.R > box.G + 60 && box.R > box.B + 60, $"the lit box is {box}");
            Assert.True(Diff(box, Fog) > 80);

            // the ground near the bottom is green, the far ground melts into fog
            Color32 near = At(0.85f, 0.97f);
            Assert.True(near.G > near.R && near.G > near.B, $"the near ground is {near}");
            Assert.True(px.Any(p => p.R > 150 && p.G > 130 && p.B < 90), "the yellow instanced posts are missing");
            Color32 horizon = At(0.9f, 0.39f);
            Assert.True(Diff(horizon, Fog) < 40, $"the far ground {horizon} should be fogged towards {Fog}");

            // the textured sign shows its picture upright: green left and blue right above black
            static bool Pure(Color32 p, int r, int g, int b) => Math.Abs(p.R - r) < 40 && Math.Abs(p.G - g) < 40 && Math.Abs(p.B - b) < 40;
            (double X, double Y) Mean(Func<Color32, bool> pick)
            {
                // Averages the column and row of the matching pixels over the whole picture. The
                // check on n also guards the division, as a colour that is absent would leave it
                // at zero.
                double sx = 0, sy = 0;
                int n = 0;
                for (int i = 0; i < px.Length; i++)
                {
                    if (pick(px[i]))
                    {
                        sx += i % w;
                        sy += i / w;
                        n++;
                    }
                }

                Assert.True(n > 50, "a colour of the sign is missing");
                return (sx / n, sy / n);
            }

            var green = Mean(p => Pure(p, 0, 255, 0));
            var blue = Mean(p => Pure(p, 0, 0, 255));
            var black = Mean(p => Pure(p, 0, 0, 0));
            // Columns grow to the right and rows grow downwards, so a smaller X is further left
            // and a smaller Y is higher up.
            Assert.True(green.X < blue.X, "the sign is mirrored");
            Assert.True(green.Y < black.Y && blue.Y < black.Y, "the sign is upside down");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void Layer_cull_distance_and_visibility_hide_objects()
    {
        Camera cam = BuildScene();
        var far = new GameObject("FarBox") { Layer = 15 };
        // About 34 units from the camera at (0, 3, 9): inside the far plane of 300, but beyond the
        // 20 set for layer 15 later on.
        far.Transform.Position = new Vector3(3f, 1f, -25f);
        MeshRenderer farRenderer = far.AddComponent<MeshRenderer>();
        farRenderer.Mesh = MeshKit.Box(new Vector3(3f), new Color32(255, 0, 255));
        farRenderer.SharedMaterial = new Material { Unlit = true, Fog = false };
        var hidden = new GameObject("Hidden");
        hidden.Transform.Position = new Vector3(-1f, 4f, 0f);
        MeshRenderer hiddenRenderer = hidden.AddComponent<MeshRenderer>();
        hiddenRenderer.Mesh = MeshKit.Box(new Vector3(1f), new Color32(0, 255, 255));
        hiddenRenderer.SharedMaterial = new Material { Unlit = true, Fog = false };
        // The cyan box stands in front of the camera, so a disabled renderer is the one thing that
        // keeps its colour out of the picture.
        hiddenRenderer.Enabled = false;

        string seen = Path.Combine(Path.GetTempPath(), $"rr-render-{Guid.NewGuid():N}.png");
        string culled = Path.Combine(Path.GetTempPath(), $"rr-render-{Guid.NewGuid():N}.png");
        try
        {
            using (var host = new WindowHost("Render test", new WindowOptions { Width = 480, Height = 270, VSync = false }))
            {
                host.ScreenshotAtExit(seen);
                host.Run(() => host.FrameCount >= 3);
                Assert.True(farRenderer.LastVisibleFrame > 0);
                // Entries left at 0 keep the far plane, so the new limit touches layer 15 alone
                // and the rest of the scene stays visible.
                var d = new float[32];
                d[15] = 20f;
                cam.LayerCullDistances = d;
                host.ScreenshotAtExit(culled);
                // A second run of the same window, with its own screenshot path, shows the scene
                // after the cull distance was changed, so the limit has to take effect without
                // reopening.
                host.Run(() => host.FrameCount >= 6);
                Assert.True(SceneRenderer.Shared.CulledObjects >= 1);
            }

            static bool Magenta(Color32 p) => p.R > 200 && p.B > 200 && p.G < 80;
            static bool Cyan(Color32 p) => p.G > 200 && p.B > 200 && p.R < 80;
            Color32[] a = ReadPng(seen, out _, out _);
            Color32[] b = ReadPng(culled, out _, out _);
            // The first picture must contain the magenta box, or its absence from the second would
            // prove nothing.
            Assert.Contains(a, Magenta);
            Assert.DoesNotContain(b, Magenta);
            Assert.DoesNotContain(a, Cyan);
        }
        finally
        {
            File.Delete(seen);
            File.Delete(culled);
        }
    }

    /// <summary>A grey ground in the dark, a red point light over its left half, an emissive box on the right.</summary>
    private static Light BuildDarkScene()
    {
        // With no ambient light, no fog and no sun, what brightness there is comes from the lamp
        // and the emissive box.
        RenderSettings.AmbientIntensity = 0f;
        RenderSettings.Fog = false;
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = MeshKit.Terrain(60f, 60f, 30, 30, (x, z) => 0f, new Color32(200, 200, 200));
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(-3f, 1f, 0f);
        Light glow = lamp.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = new Color(1f, 0.2f, 0.1f);
        glow.Intensity = 2f;
        // The range of 6 reaches from x = -3 as far as x = 3, where the ember stands, and leaves
        // the near right corner of the view dark.
        glow.Range = 6f;
        var ember = new GameObject("Ember");
        ember.Transform.Position = new Vector3(3f, 1f, 0f);
        MeshRenderer e = ember.AddComponent<MeshRenderer>();
        e.Mesh = MeshKit.Box(new Vector3(1.5f), new Color32(20, 20, 20));
        e.SharedMaterial = new Material("Lava") { EmissionColor = new Color(1f, 0.55f, 0f) };
        var camObj = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 6f, 9f);
        camObj.Transform.Forward = Vector3.Normalize(new Vector3(0f, -6f, -9f));
        Camera cam = camObj.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        // The lamp is handed back so that a test can switch it while the window runs.
        return glow;
    }

    /// <summary>Runs a small window until <paramref name="stop"/> says so and returns its last frame.</summary>
    private static Color32[] Shoot(Func<WindowHost, bool> stop, out int w, out int h)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"rr-render-{Guid.NewGuid():N}.png");
        try
        {
            using (var host = new WindowHost("Render test", new WindowOptions { Width = 320, Height = 180, VSync = false }))
            {
                host.ScreenshotAtExit(shot);
                // The stop function is asked again as the run goes on, so callers also use it as a
                // hook to change the scene or take measurements between frames.
                host.Run(() => stop(host));
            }

            // Read after the host is disposed but before the finally block deletes the file.
            // File.Delete accepts a missing file, so a run that failed early still reports its own
            // error.
            return ReadPng(shot, out w, out h);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>
    /// The test scene anew with an empty object for a hill, away from the origin and turned, so the
    /// mesh's box, its scale and the model matrix all take part in where it is drawn.
    /// </summary>
    private static GameObject PlaceHill()
    {
        // Tests call this twice to compare two pictures, and without the reset the second scene
        // would be added on top of the first.
        World.Reset();
        Camera cam = BuildScene();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        var hill = new GameObject("Hill");
        hill.Transform.Position = new Vector3(1f, 0.5f, -2f);
        hill.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        return hill;
    }

    /// <summary>A lit, hilly patch of ground whose colours follow its slopes.</summary>
    private static Engine.Render.Mesh HillMesh() => MeshKit.Terrain(
        10f,
        6f,
        24,
        16,
        (x, z) => 1.2f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 1.3f),
        (p, n) => new Color32((byte)(120 + (60 * n.X)), (byte)(90 + (100 * n.Y)), 200));

    /// <summary>
    /// Counts clearly red pixels. The ember does not count although its red is high, because its
    /// green is above 80; dark ground fails on red.
    /// </summary>
    private static int RedPool(Color32[] px) => px.Count(p => p.R > 120 && p.G < 80 && p.B < 80);

    [WindowFact]
    public void Point_lights_and_emission_light_a_dark_scene()
    {
        BuildDarkScene();
        Color32[] px = Shoot(host => host.FrameCount >= 2, out int w, out int h);
        Assert.True(RedPool(px) > 100, "no red light pool around the lamp");
        // The emission's green of 0.55 is about 140 of 255, the middle of the accepted band, which
        // tells the ember's orange from the lamp's red.
        Assert.True(px.Count(p => p.R > 200 && p.G is > 100 and < 180 && p.B < 60) > 100, "the emissive box does not glow");
        // The last pixel, bottom right: with 320 by 180 that is index 57599.
        Color32 corner = px[((h - 1) * w) + w - 1];
        Assert.True(corner.R < 30 && corner.G < 30 && corner.B < 30, $"far from the lamp the ground should stay dark, not {corner}");
    }

    [WindowFact]
    public void A_strong_lamp_over_sunlit_grass_brightens_it_but_keeps_its_colour()
    {
        // a green ground in a low evening sun and a white lamp far stronger than the sun just over its middle
        RenderSettings.Fog = false;
        RenderSettings.AmbientIntensity = 0.3f;
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = MeshKit.Terrain(60f, 60f, 30, 30, (x, z) => 0f, new Color32(110, 170, 70));
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-60f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.4f;
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 1.5f, 0f);
        Light glow = lamp.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = Color.White;
        // Strong enough to drive the grass to white if the light were simply added up, which is
        // what the upper limits below would catch.
        glow.Intensity = 6f;
        glow.Range = 8f;
        var camObj = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 9f, 9f);
        camObj.Transform.Forward = Vector3.Normalize(new Vector3(0f, -9f, -9f));
        camObj.AddComponent<Camera>();

        Color32[] px = Shoot(host => host.FrameCount >= 2, out int w, out int h);
        // The camera looks from (0, 9, 9) at the origin, so the centre pixel shows the ground
        // straight under the lamp.
        Color32 lit = px[(h / 2 * w) + (w / 2)];
        // Column 2 in the last row but one, near the bottom left corner, where the ground is
        // mostly lit by sun and ambient light.
        Color32 far = px[((h - 2) * w) + 2];

        // the lamp adds light where it shines, as far as a little over the grass's own colour and no further
        Assert.True(lit.G > far.G + 8, $"under the lamp {lit}, away from it {far}");
        // The limits are the grass colour plus a tenth and 8 steps of slack: 195 for green, 129
        // for red and 85 for blue.
        Assert.True(lit.G <= (170 * 1.1) + 8 && lit.R <= (110 * 1.1) + 8 && lit.B <= (70 * 1.1) + 8, $"the lamp washes the grass out to {lit}");
        Assert.True(lit.G > lit.R + 30 && lit.G > lit.B + 60, $"the lit grass lost its colour: {lit}");
    }

    [WindowFact]
    public void A_mesh_that_need_not_keep_its_arrays_lets_them_go_once_uploaded_and_still_draws()
    {
        RenderSettings.Fog = false;
        RenderSettings.AmbientIntensity = 1f;
        var ground = new GameObject("Ground");
        Engine.Render.Mesh land = MeshKit.Terrain(60f, 60f, 30, 30, (x, z) => 0f, new Color32(200, 60, 40));
        land.KeepCpuCopy = false;
        // Bounds and triangle count are taken while the arrays still exist, to compare with what
        // the mesh reports after they are gone.
        Bounds bounds = land.Bounds;
        int triangles = land.TriangleCount;
        ground.AddComponent<MeshRenderer>().Mesh = land;
        var camObj = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 9f, 9f);
        camObj.Transform.Forward = Vector3.Normalize(new Vector3(0f, -9f, -9f));
        Camera cam = camObj.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;

        // Several frames are needed: the upload happens early in the run, and the saved last frame
        // then has to come from the GPU copy.
        Color32[] px = Shoot(host => host.FrameCount >= 4, out int w, out int h);

        // the arrays are gone after the first upload; what the renderer and culling read stays
        Assert.True(land.CpuCopyDropped);
        Assert.Empty(land.Positions);
        Assert.Equal(triangles, land.TriangleCount);
        Assert.Equal(bounds, land.Bounds);

        // and the frames after it still show the ground
        Color32 mid = px[(h / 2 * w) + (w / 2)];
        Assert.True(mid.R > 120 && mid.G < 100, $"the ground is not drawn after its arrays went: {mid}");
    }

    [WindowFact]
    public void A_mesh_stored_with_compact_positions_draws_as_its_full_form_does_in_fewer_bytes()
    {
        // a lit, hilly patch away from the origin and turned, so the box's centre, its scale and
        // the model matrix all take part when the stored fractions become positions again
        Color32[] Draw(bool compact, out long gpuBytes, out int vertices)
        {
            GameObject hill = PlaceHill();
            Engine.Render.Mesh m = HillMesh();
            m.KeepCpuCopy = false;
            m.CompactPositions = compact;
            int count = m.VertexCount;
            hill.AddComponent<MeshRenderer>().Mesh = m;
            // A lambda cannot capture an out parameter, so the byte count goes through a local. It
            // is overwritten on each call and keeps the last value read while the window was open.
            long held = 0;
            Color32[] px = Shoot(
                host =>
                {
                    held = SceneRenderer.MeshBytesOnGpu;
                    return host.FrameCount >= 3;
                },
                out _,
                out _);
            gpuBytes = held;
            vertices = count;
            return px;
        }

        // Both pictures come from freshly built scenes that differ in the CompactPositions flag
        // alone, so pixel and byte differences can be put down to it.
        Color32[] full = Draw(false, out long fullBytes, out int n);
        Color32[] compact = Draw(true, out long compactBytes, out _);

        // the same picture: the positions move by hundredths of a millimetre, so at most an edge pixel flips
        Assert.Equal(full.Length, compact.Length);
        int off = 0;
        for (int i = 0; i < full.Length; i++)
        {
            Color32 a = full[i];
            Color32 b = compact[i];
            // A pixel counts as different when one of its channels is off by more than 8, which
            // lets small rounding in the shading pass.
            if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 8)
            {
                off++;
            }
        }

        // At 320 by 180 there are 57600 pixels, so fewer than 115 may differ.
        Assert.True(off < full.Length / 500, $"{off} of {full.Length} pixels differ between the full and the compact mesh");
        // Two pictures without the hill would also match, so its bluish colour has to be present.
        Assert.Contains(compact, p => p.B > 150 && p.R > 60 && p.G > 60);

        // 16 bytes a vertex instead of 20, and nothing else held differently
        Assert.Equal(4L * n, fullBytes - compactBytes);
    }

    [WindowFact]
    public void A_streamed_mesh_draws_its_builders_triangles_gives_them_back_and_fills_again_without_allocating()
    {
        MeshBuilder Hill()
        {
            var b = new MeshBuilder { KeepUvs = false };
            b.Append(HillMesh());
            return b;
        }

        // the hill as an ordinary mesh
        MeshBuilder built = Hill();
        int triangles = built.TriangleCount;
        PlaceHill().AddComponent<MeshRenderer>().Mesh = built.ToMesh("Hill");
        Color32[] whole = Shoot(host => host.FrameCount >= 4, out _, out _);

        // the same hill streamed: filled in the window's first frame, emptied and filled again later
        MeshRenderer r = PlaceHill().AddComponent<MeshRenderer>();
        MeshBuilder content = Hill();
        Engine.Render.Mesh? shell = null;
        // Starting at -1 makes the later checks for exactly 0 fail if the refill step is never
        // reached.
        long before = -1, filled = -1, emptied = -1, refillAllocated = -1;
        int emptiedTriangles = -1;
        int frames = 0;
        Color32[] streamed = Shoot(
            host =>
            {
                frames++;
                if (frames == 1)
                {
                    // Read while the renderer still has no mesh, so the hill is not in this
                    // figure. The later comparison with the emptied state needs the rest of the
                    // scene to hold the same bytes at both moments.
                    before = SceneRenderer.MeshBytesOnGpu;
                    shell = Engine.Render.Mesh.Streamed("Hill", compact: false);
                    r.Mesh = shell;
                    shell.Fill(content);
                    filled = SceneRenderer.MeshBytesOnGpu;
                }
                else if (frames == 3)
                {
                    // Emptying and refilling happen within one call of the stop function, so no
                    // frame is drawn between them. The same builder is used again, so filling must
                    // leave its content usable.
                    shell!.Empty();
                    emptied = SceneRenderer.MeshBytesOnGpu;
                    emptiedTriangles = shell.TriangleCount;
                    // The counter covers the current thread alone, so it has to be read on the
                    // thread that calls Fill, directly before and after it.
                    long at = GC.GetAllocatedBytesForCurrentThread();
                    shell.Fill(content);
                    refillAllocated = GC.GetAllocatedBytesForCurrentThread() - at;
                }

                return frames >= 6;
            },
            out _,
            out _);

        // Every pixel must match exactly, unlike in the compact test, because the streamed mesh is
        // made with compact set to false.
        Assert.Equal(whole, streamed);
        Assert.Equal(triangles, shell!.TriangleCount);
        Assert.Empty(shell.Positions);
        // A lower bound that shows the fill really took GPU memory; without it, the return to the
        // earlier figure would hold for a fill that did nothing.
        Assert.True(filled - before > 20L * triangles, $"the hill's {triangles} triangles took {filled - before} bytes on the GPU");
        Assert.Equal(before, emptied);
        Assert.Equal(0, emptiedTriangles);
        Assert.Equal(0, refillAllocated);
    }

    [WindowFact]
    public void A_point_light_switched_off_or_on_mid_run_shows_from_that_frame()
    {
        // frames with no point light lit draw with cheaper programs: switching between the two must not lose the light
        Light glow = BuildDarkScene();
        Color32[] switchedOff = Shoot(
            host =>
            {
                // Lit for the first frames and dark from frame 3 on, so the saved last frame shows
                // the state after the switch. The second run below does the reverse in the same
                // scene.
                glow.Enabled = host.FrameCount < 3;
                return host.FrameCount >= 6;
            },
            out _,
            out _);
        Assert.True(RedPool(switchedOff) < 10, "the lamp still lights the ground after it was switched off");
        // The ember must go on glowing when the lamp goes out, since its emission does not depend
        // on a point light.
        Assert.Contains(switchedOff, p => p.R > 200 && p.G is > 100 and < 180 && p.B < 60);

        Color32[] switchedOn = Shoot(
            host =>
            {
                glow.Enabled = host.FrameCount >= 3;
                return host.FrameCount >= 6;
            },
            out _,
            out _);
        Assert.True(RedPool(switchedOn) > 100, "the lamp switched on mid-run does not light the ground");
    }

    [WindowFact]
    public void Meshes_beyond_16_bit_indices_still_draw()
    {
        Camera cam = BuildScene();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        var big = new GameObject("Big");
        big.Transform.Position = new Vector3(0f, 1.5f, -3f);
        MeshRenderer r = big.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Terrain(6f, 2f, 120, 120, (x, z) => 0f, new Color32(255, 0, 255));
        r.SharedMaterial = new Material { Unlit = true, Fog = false };
        // The terrain is a flat horizontal sheet, and turning it 80 degrees about X stands it up
        // to face the camera.
        big.Transform.EulerAngles = new Vector3(80f, 0f, 0f);
        // Confirms that the mesh has more than 65535 vertices. A grid with shared corners would
        // have just 121 * 121 = 14641 and would not test the case.
        Assert.True(r.Mesh.VertexCount > ushort.MaxValue);
        string shot = Path.Combine(Path.GetTempPath(), $"rr-render-{Guid.NewGuid():N}.png");
        try
        {
            using (var host = new WindowHost("Render test", new WindowOptions { Width = 320, Height = 180, VSync = false }))
            {
                host.ScreenshotAtExit(shot);
                host.Run(() => host.FrameCount >= 2);
            }

            Color32[] px = ReadPng(shot, out _, out _);
            Assert.True(px.Count(p => p.R > 200 && p.B > 200 && p.G < 60) > 500, "the big mesh is missing");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void Steady_frames_allocate_nothing()
    {
        BuildScene();
        long before = 0;
        long after = 0;
        using var host = new WindowHost("Render test", new WindowOptions { Width = 320, Height = 180, VSync = false });
        host.FrameTimed = t =>
        {
            // The first ten frames may allocate for uploads and caches; the next sixty may not.
            // The callback and the stop function are created before the run, so they are not in
            // the measured span.
            if (t.Frame == 10)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (t.Frame == 70)
            {
                after = GC.GetAllocatedBytesForCurrentThread();
            }
        };
        Func<bool> stop = () => host.FrameCount >= 70;

        host.Run(stop);

        Assert.Equal(0, after - before);
    }

    [WindowFact]
    public void A_prepared_mesh_swapped_in_mid_run_draws_without_allocating()
    {
        Camera cam = BuildScene();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        var swap = new GameObject("Swap");
        swap.Transform.Position = new Vector3(0f, 2f, 3f);
        MeshRenderer r = swap.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Box(new Vector3(0.5f), Color32.White);
        r.SharedMaterial = new Material { Unlit = true, Fog = false };
        Engine.Render.Mesh later = MeshKit.Box(new Vector3(3f), new Color32(255, 0, 255));
        string shot = Path.Combine(Path.GetTempPath(), $"rr-render-{Guid.NewGuid():N}.png");
        long before = 0;
        long after = 0;
        try
        {
            using (var host = new WindowHost("Render test", new WindowOptions { Width = 320, Height = 180, VSync = false }))
            {
                // Uploads the mesh ahead of time, so that assigning it at frame 20 costs no
                // allocation inside the measured span. It has to follow the opening of the window,
                // which the upload needs.
                SceneRenderer.Prepare(later);
                host.FrameTimed = t =>
                {
                    if (t.Frame == 10)
                    {
                        before = GC.GetAllocatedBytesForCurrentThread();
                    }
                    else if (t.Frame == 20)
                    {
                        // Swapped between the two readings at frames 10 and 39, so the first
                        // frames that draw the new mesh are measured too.
                        r.Mesh = later;
                    }
                    else if (t.Frame == 39)
                    {
                        // before the last frame, which saves the screenshot
                        after = GC.GetAllocatedBytesForCurrentThread();
                    }
                };
                host.ScreenshotAtExit(shot);
                host.Run(() => host.FrameCount >= 40);
            }

            Assert.Equal(0, after - before);
            Color32[] px = ReadPng(shot, out _, out _);
            // The small box it replaces is white and fails the limit on green, so these pixels can
            // come from the new mesh alone.
            Assert.True(px.Count(p => p.R > 200 && p.B > 200 && p.G < 60) > 2000, "the swapped-in mesh is not drawn");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void Windows_reopen_and_remake_their_gpu_objects()
    {
        BuildScene();
        for (int i = 0; i < 2; i++)
        {
            // The host is disposed at the end of each pass, so the first window is closed before
            // the second opens. The scene outlives both, and its meshes must be uploaded again
            // because GPU objects go with the window that made them.
            using var host = new WindowHost("Render test", new WindowOptions { Width = 320, Height = 180, VSync = false });
            host.Run(() => host.FrameCount >= 2);
            Assert.True(SceneRenderer.Shared.DrawCalls >= 4);
            Assert.Equal(320, Screen.Width);
        }

        // With the window closed, the screen goes back to its reference size instead of keeping
        // 320.
        Assert.Equal(Screen.ReferenceWidth, Screen.Width);
        // A second window is refused while one is open. The first is still disposed as the
        // exception leaves the lambda, so later tests can open theirs.
        Assert.Throws<InvalidOperationException>(() =>
        {
            using var a = new WindowHost("One", new WindowOptions { Width = 320, Height = 180 });
            using var b = new WindowHost("Two", new WindowOptions { Width = 320, Height = 180 });
        });
    }

    [WindowFact]
    public void Only_the_thread_that_opened_the_window_sends_meshes_to_the_gpu()
    {
        using var host = new WindowHost("Render test", new WindowOptions { Width = 320, Height = 180, VSync = false });
        Engine.Render.Mesh mesh = MeshKit.Cube(1f, Color32.White);
        int before = GpuContext.ResourceCount;

        // a test or a loader on another thread must not call GL: it would bring the process down
        var elsewhere = new Thread(() => SceneRenderer.Prepare(mesh));
        elsewhere.Start();
        // Waiting for the thread ensures that the count is read after its call has finished.
        elsewhere.Join();
        Assert.Equal(before, GpuContext.ResourceCount);

        SceneRenderer.Prepare(mesh);
        // The call from the other thread must not have marked the mesh as uploaded: the same mesh,
        // prepared on the window's thread, now adds exactly one resource.
        Assert.Equal(before + 1, GpuContext.ResourceCount);
    }
}
