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
        Application.IsHeadless = false;
        ForestArt.Build(level, root);
        TrackArt.BuildAll(level, root);

        // the driver's eye on the opening straight, looking down the line
        TrackChain main = level.Track["main"];
        var camObj = new GameObject("Main Camera") { Tag = RenderCamera.MainCameraTag };
        camObj.Transform.Position = main.OffsetAt(140f, 0f, 3.6f);
        camObj.Transform.Rotation = Mathx.LookRotation(main.OffsetAt(260f, 0f, 1f) - camObj.Transform.Position);
        RenderCamera cam = camObj.AddComponent<RenderCamera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = WorldLook.Forest.FarClip;
        cam.LayerCullDistances = CameraRenderingScript.Distances();
        string shot = Path.Combine(Path.GetTempPath(), $"rr-worldart-{Guid.NewGuid():N}.png");
        try
        {
            int drawCalls;
            long triangles;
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

            Assert.True(green > w / 5 * h / 4 * 2 / 3, $"only {green} green pixels in the lower left");
            Color32 bed = px[((h - 4) * w) + (w / 2) + (w / 16)];
            Assert.True(Math.Abs(bed.R - bed.G) < 40 && Math.Abs(bed.G - bed.B) < 40 && bed.R > 60, $"the ballast is {bed}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static unsafe Color32[] ReadPng(string path, out int width, out int height)
    {
        Image img = Raylib.LoadImage(path);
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
