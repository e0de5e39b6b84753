/*
 * Draws real levels in a real window and judges the saved screenshot and the renderer's counters.
 * Each picture needs the same order: reset the static state, apply the look, place the camera, run
 * the host for a few frames, and read the PNG once the host is disposed. The first test checks
 * draw counts and the colours at chosen spots. The second draws one level twice, with the land
 * built before the window opens and then inside its first frame, and compares pictures and GPU
 * bytes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Cameras;
using RaptorRails.Content.Art.World;
using RaptorRails.Level.Format;
using RaptorRails.Track;
using Raylib_cs;
using RenderCamera = Engine.Render.Camera;

namespace Game.Tests.Art.WorldArt;

/// <summary>A test that opens a real window: skipped only when there is no display at all.</summary>
public sealed class WorldWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set in the constructor because xUnit reads it from the attribute before running the
    /// test; left null, the test runs. Either variable is enough to go on.
    /// </summary>
    public WorldWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "No DISPLAY: window tests run under xvfb-run (as CI does).";
        }
    }
}

/// <summary>The Forest drawn for real under Mesa from the driver's seat: sky, woods and line show, within the draw budget.</summary>
[Collection("World")]
public sealed class WorldArtWindowTests
{
    public WorldArtWindowTests()
    {
        // Runs once per test, so the test that draws two pictures repeats most of these resets for
        // each of them.
        World.Reset();
        FrameLoop.Reset();
        DrawLayers.Clear();
        RenderSettings.Reset();
        Application.ResetQuit();
    }

    [WorldWindowFact]
    public void The_driver_sees_sky_meadows_and_the_line_within_the_budget()
    {
        LoadedLevel level = WorldArtLevels.Load("forest_01.json");
        var root = new GameObject("Level1");
        WorldLook.Forest.Apply();
        WorldLook.Forest.ApplySun(new GameObject("Sun", root.Transform).AddComponent<Light>());
        // Must come before the build, since a headless build leaves out the plants' meshes.
        Application.IsHeadless = false;
        ForestArt.Build(level, root);
        TrackArt.BuildAll(level, root);

        // the driver's eye on the opening straight, looking down the line
        MainCamera(level.Track["main"].OffsetAt(140f, 0f, 3.6f), level.Track["main"].OffsetAt(260f, 0f, 1f), 55f);
        // A fresh name for each run, so runs side by side cannot read or delete each other's
        // picture.
        string shot = Path.Combine(Path.GetTempPath(), $"rr-worldart-{Guid.NewGuid():N}.png");
        try
        {
            int drawCalls;
            long triangles;
            // The counters are copied while the host is alive, and the picture is read only after
            // it is disposed.
            using (var host = new WindowHost("World art test", new WindowOptions { Width = 640, Height = 360, VSync = false }))
            {
                host.ScreenshotAtExit(shot);
                host.Run(() => host.FrameCount >= 4);
                drawCalls = SceneRenderer.Shared.DrawCalls;
                triangles = SceneRenderer.Shared.Triangles;
            }

            Assert.InRange(drawCalls, 10, 150);
            Assert.InRange(triangles, 5000, 60000);
            Color32[] px = ReadPng(shot, out int w, out int h);

            // sky blue across the top, green meadows low at the sides, grey ballast in the middle at the bottom
            Color32 sky = px[(h / 20 * w) + (w / 2)];
            // Pixels lie row by row from the top, so y * w + x finds one: at 640 by 360 this is
            // row 18, column 320.
            Assert.True(sky.B > sky.R + 30 && sky.B > 150, $"sky {sky}");
            int green = 0;
            for (int y = h * 3 / 4; y < h; y++)
            {
                for (int x = 0; x < w / 5; x++)
                {
                    Color32 p = px[(y * w) + x];
                    if (p.G > p.R + 25 && p.G > p.B + 40)
                    {
                        green++;
                    }
                }
            }

            // The region is a fifth of the width by the bottom quarter, 128 by 90 or 11,520 pixels
            // at this size. The integer steps give 7680, so more than two thirds must be green.
            Assert.True(green > w / 5 * h / 4 * 2 / 3, $"only {green} green pixels in the lower left");
            // Four rows up from the bottom and a sixteenth of the width right of centre: row 356,
            // column 360.
            Color32 bed = px[((h - 4) * w) + (w / 2) + (w / 16)];
            Assert.True(Math.Abs(bed.R - bed.G) < 40 && Math.Abs(bed.G - bed.B) < 40 && bed.R > 60, $"the ballast is {bed}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WorldWindowFact]
    public void The_land_made_as_the_camera_comes_looks_as_the_land_made_whole_in_a_fraction_of_the_bytes()
    {
        // the same level from the same eye twice: built before the window opens (every chunk's
        // meshes made at once and all sent to the GPU) and built on the window's thread (the
        // chunks' closer meshes made only round the camera)
        Color32[] Draw(bool streamed, out long bytes)
        {
            // The constructor has run only once for both pictures, so without this the second
            // would be drawn with the first one's objects still in the world.
            World.Reset();
            FrameLoop.Reset();
            DrawLayers.Clear();
            RenderSettings.Reset();
            LoadedLevel level = WorldArtLevels.Load("forest_15.json");
            var root = new GameObject("Level15");
            WorldLook.Forest.Apply();
            WorldLook.Forest.ApplySun(new GameObject("Sun", root.Transform).AddComponent<Light>());
            Application.IsHeadless = false;
            TrackChain main = level.Track["main"];
            MainCamera(main.OffsetAt(300f, 0f, 6f), main.OffsetAt(420f, 25f, 1f), 60f);
            // This is the only difference between the two runs: the whole land is built here,
            // before there is a window, while the streamed one stays null until the first frame.
            ForestScenery? land = streamed ? null : ForestArt.Build(level, root);

            string shot = Path.Combine(Path.GetTempPath(), $"rr-streamed-{Guid.NewGuid():N}.png");
            // A lambda may not capture an out parameter, so the callback writes to this local and
            // bytes is set from it afterwards.
            long held = 0;
            try
            {
                using (var host = new WindowHost("Streamed land test", new WindowOptions { Width = 480, Height = 270, VSync = false }))
                {
                    host.ScreenshotAtExit(shot);
                    host.Run(() =>
                    {
                        if (host.FrameCount == 1)
                        {
                            // Builds only in the streamed run; the other already has its land.
                            // Both then go through the same preparing, so a difference in bytes
                            // comes from when the land was built.
                            land ??= ForestArt.Build(level, root);

                            // as a level's build does: every mesh a chunk may show goes to the GPU
                            foreach (ChunkLod c in land.Lods)
                            {
                                SceneRenderer.Prepare(c.Near);
                                SceneRenderer.Prepare(c.Middle);
                                SceneRenderer.Prepare(c.Far);
                            }

                            SceneRenderer.PrepareAll();
                        }

                        // Overwritten each time the callback runs, so the last value, from the
                        // frame that ends the run, is the one kept.
                        held = SceneRenderer.MeshBytesOnGpu;
                        return host.FrameCount >= 5;
                    });
                }

                bytes = held;
                return ReadPng(shot, out _, out _);
            }
            finally
            {
                File.Delete(shot);
            }
        }

        Color32[] whole = Draw(false, out long wholeBytes);
        Color32[] streamedPicture = Draw(true, out long streamedBytes);
        int off = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            Color32 a = whole[i];
            Color32 b = streamedPicture[i];
            // A pixel is off when its most different channel is more than 8 apart: (100, 120, 90)
            // against (104, 131, 90) differs by 11 and counts once.
            off += Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 8 ? 1 : 0;
        }

        // At 480 by 270 there are 129,600 pixels, so at most 128 may differ.
        Assert.True(off < whole.Length / 1000, $"{off} of {whole.Length} pixels differ between the land made whole and streamed");
        // Two blank pictures would match as well, so some meadow green must show.
        Assert.Contains(whole, p => p.G > p.R + 25 && p.G > p.B + 40);
        Assert.True(streamedBytes < wholeBytes / 3, $"the streamed land holds {streamedBytes / 1024} KB on the GPU, the whole land {wholeBytes / 1024} KB");
    }

    /// <summary>The gameplay camera's layers and far plane at <paramref name="eye"/>, looking at <paramref name="target"/>.</summary>
    private static void MainCamera(Vector3 eye, Vector3 target, float fieldOfView)
    {
        // The far plane and layer distances come from the game's own settings, so the draw counts
        // reflect its culling. Eye and target must differ, or there is no direction to look in.
        var camObj = new GameObject("Main Camera") { Tag = RenderCamera.MainCameraTag };
        camObj.Transform.Position = eye;
        camObj.Transform.Rotation = Mathx.LookRotation(target - eye);
        RenderCamera cam = camObj.AddComponent<RenderCamera>();
        cam.FieldOfView = fieldOfView;
        cam.FarClipPlane = WorldLook.Forest.FarClip;
        cam.LayerCullDistances = CameraRenderingScript.Distances();
    }

    /// <summary>
    /// Loads the picture through raylib and copies it into a managed array, row by row from the top
    /// left. The image and its colour list are separate native allocations, so each is released on
    /// its own, and only after the copy, as the pointer is dead from then on.
    /// </summary>
    private static unsafe Color32[] ReadPng(string path, out int width, out int height)
    {
        Image img = Raylib.LoadImage(path);
        // A failed load gives an empty image rather than an exception, so the width is what tells.
        Assert.True(img.Width > 0, $"{path} is not a readable PNG");
        width = img.Width;
        height = img.Height;
        Raylib_cs.Color* c = Raylib.LoadImageColors(img);
        var copy = new Color32[width * height];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = new Color32(c[i].R, c[i].G, c[i].B, c[i].A);
        }

        Raylib.UnloadImageColors(c);
        Raylib.UnloadImage(img);
        return copy;
    }
}
