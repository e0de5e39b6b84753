/*
 * Draws one train in a real window and checks, from a saved screenshot, that its paint is visible
 * and that it takes few draw calls. The fact attribute sets the skip reason when no display is
 * announced, and the constructor clears the engine's static state before the scene is built. The
 * test runs a few frames, takes the draw count while the host is alive, then has ReadPng turn the
 * picture into pixels once the host is closed.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Train.Art;
using SceneWorld = Engine.Scene.World;
using Raylib_cs;
using Color = Engine.Render.Color;
using RenderCamera = Engine.Render.Camera;

namespace Game.Tests.Art.Trains;

/// <summary>A test that opens a real window: skipped only when there is no display at all.</summary>
public sealed class TrainWindowFactAttribute : FactAttribute
{
    public TrainWindowFactAttribute()
    {
        // Either variable is enough: with DISPLAY empty but WAYLAND_DISPLAY set, Skip stays null
        // and the test runs.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "No DISPLAY: window tests run under xvfb-run (as CI does).";
        }
    }
}

/// <summary>The trains drawn for real under Mesa: their paint shows, and a whole train costs a handful of draw calls.</summary>
[Collection("World")]
public class TrainArtWindowTests
{
    public TrainArtWindowTests()
    {
        SceneWorld.Reset();
        FrameLoop.Reset();
        DrawLayers.Clear();
        RenderSettings.Reset();
        Application.ResetQuit();
    }

    [TrainWindowFact]
    public void A_train_in_the_sun_shows_its_livery_within_its_draw_budget()
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-45f, -50f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;
        var root = new GameObject("Train");
        TrainArtParts parts = TrainArt.Build(5, root);
        // The train's own lamps go off so that they cannot tint the pixels counted below.
        foreach (Light l in parts.Lights)
        {
            l.Enabled = false;
        }

        // from the side and ahead, the whole train in view
        var camObj = new GameObject("Main Camera") { Tag = RenderCamera.MainCameraTag };
        camObj.Transform.Position = new Vector3(-16f, 5f, -8f);
        camObj.Transform.Forward = Vector3.Normalize(new Vector3(0f, 1.5f, 14f) - camObj.Transform.Position);
        RenderCamera cam = camObj.AddComponent<RenderCamera>();
        cam.FarClipPlane = 400f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.5f, 0.7f, 0.9f);
        string shot = Path.Combine(Path.GetTempPath(), $"rr-trainart-{Guid.NewGuid():N}.png");
        try
        {
            int drawCalls;
            using (var host = new WindowHost("Train art test", new WindowOptions { Width = 640, Height = 360, VSync = false }))
            {
                host.ScreenshotAtExit(shot);
                host.Run(() => host.FrameCount >= 3);
                drawCalls = SceneRenderer.Shared.DrawCalls;
            }

            // The ceiling is one draw call per renderer of the train, so a set drawn wheel by
            // wheel instead of instanced could break it.
            Assert.InRange(drawCalls, 5, parts.Renderers.Count);
            Color32[] px = ReadPng(shot);

            // the Tigress's orange reads from here: a good share of the picture is warm orange
            TrainLivery l = parts.Layout.Livery;
            // For example (230, 120, 30) counts, with a red to green gap of 110, while the
            // yellower (230, 190, 30) fails because its gap is only 40.
            int orange = px.Count(p => p.R > 170 && p.G > 60 && p.G < 200 && p.B < 90 && p.R - p.G > 50);
            // A 640 by 360 picture has 230400 pixels, so more than 4608 must be orange.
            Assert.True(orange > px.Length / 50, $"only {orange} orange pixels of {px.Length}");
            Assert.True(l.Body.R > 200 && l.Body.B < 60);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static Color32[] ReadPng(string path)
    {
        unsafe
        {
            Image img = Raylib.LoadImage(path);
            Assert.True(img.Width > 0, $"{path} is not a readable PNG");
            Raylib_cs.Color* p = Raylib.LoadImageColors(img);
            // The pixels sit in unmanaged memory, so they are copied into a managed array before
            // the colour buffer and the image, two separate allocations, are freed.
            var copy = new Color32[img.Width * img.Height];
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = new Color32(p[i].R, p[i].G, p[i].B, p[i].A);
            }

            Raylib.UnloadImageColors(p);
            Raylib.UnloadImage(img);
            return copy;
        }
    }
}
