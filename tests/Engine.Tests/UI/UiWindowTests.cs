/*
 * Draws canvases through a real window, takes a screenshot and checks the share of matching pixels
 * inside the rectangles that the UI reports. Each test builds its canvas, runs a few frames in a
 * WindowHost, copies the screen rectangles while the window is open and reads the picture once the
 * host is disposed. Share thresholds and margins leave room for smoothed edges and rounded
 * corners. The constructor clears the static state of the world, loop, draw layers and input
 * before each test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Tests.Render;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Render.Color;
using In = Engine.Input.Input;
using Image = Engine.UI.Image;
using RlImage = Raylib_cs.Image;

namespace Engine.Tests.UI;

/// <summary>The UI drawn in a real window under Xvfb: colours where the rectangles are, not exact pixels.</summary>
[Collection("World")]
public class UiWindowTests
{
    public UiWindowTests()
    {
        World.Reset();
        FrameLoop.Reset();
        DrawLayers.Clear();
        Application.ResetQuit();
        In.Reset();
        InputSystem.ClearInjected();
    }

    /// <summary>
    /// Loads the picture through raylib and copies its pixels into a managed array, row by row, so
    /// that both native buffers can be released before returning. An image that could not be loaded
    /// has zero width and fails the assertion first.
    /// </summary>
    private static Color32[] ReadPng(string path, out int width, out int height)
    {
        unsafe
        {
            RlImage img = Raylib.LoadImage(path);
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

    /// <summary>The share of pixels inside a rectangle (shrunk by a margin) that pass a test.</summary>
    private static float Share(Color32[] px, int w, Rect r, float margin, Func<Color32, bool> test)
    {
        // The bounds are cut to whole pixels and the far edges are exclusive. Nothing is clipped
        // to the picture, so the caller must pass a rectangle that lies within it.
        int x0 = (int)(r.X + margin);
        int x1 = (int)(r.XMax - margin);
        int y0 = (int)(r.Y + margin);
        int y1 = (int)(r.YMax - margin);
        int all = 0;
        int pass = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                all++;
                if (test(px[(y * w) + x]))
                {
                    pass++;
                }
            }
        }

        // A rectangle that the margin shrinks to nothing gives 0 instead of dividing by zero.
        return all == 0 ? 0f : pass / (float)all;
    }

    [WindowFact]
    public void Canvas_with_image_text_and_slider_draws_its_colours_where_its_rectangles_are()
    {
        Canvas c = UiFactory.Canvas("HUD");
        Image red = UiFactory.Image(c.Transform, "Brake", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(200f, 200f), new Color(0.9f, 0.1f, 0.1f));
        red.CornerRadius = 30f;
        red.Shadow = true;
        Text title = UiFactory.Label(c.Transform, "Title", "RAPTOR RAILS", 90, new Color(1f, 0.85f, 0f), TextAnchor.MiddleCenter, true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(800f, 130f));
        Slider slider = UiFactory.Slider(c.Transform, "Throttle", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(600f, 60f), SliderDirection.LeftToRight,
            new Color(0.1f, 0.2f, 0.9f), new Color(0.1f, 0.85f, 0.2f), Color.White);
        Image half = UiFactory.Image(c.Transform, "Fuel", new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(200f, 200f), new Color(0.9f, 0.1f, 0.9f));
        half.Type = ImageType.Filled;
        half.FillMethod = FillMethod.Horizontal;
        half.FillAmount = 0.5f;
        // A solid cyan texture under a white tint should reach the screen unchanged, so its colour
        // tells whether the texture was used: without it the image would be white.
        var tex = new Texture(4, 4, Enumerable.Repeat(new Color32(0, 220, 220), 16).ToArray(), "cyan");
        Image icon = UiFactory.Image(c.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), Color.White, tex);

        string shot = Path.Combine(Path.GetTempPath(), $"rr-ui-{Guid.NewGuid():N}.png");
        Rect redR, titleR, fillR, trackR, halfR, iconR;
        long allocated;
        try
        {
            using (var host = new WindowHost("UI test", new WindowOptions { Width = 960, Height = 540, VSync = false, AddSceneRenderer = false }))
            {
                InputSystem.Install(new RaylibInputSource());
                EventSystem.Install();
                UiRenderer renderer = UiRenderer.Install();

                // a scripted press on the slider goes through the window's input path too
                host.Run(() => host.FrameCount >= 2);
                // The first frames have laid out the slider, so the point at 0.75 is a valid
                // screen position. The second run then gives the tap frames in which to be
                // handled.
                Vector2 at = UiQuery.SliderPoint(slider.GameObject, 0.75f)!.Value;
                InputSystem.InjectTap(at);
                // Requested before the second run, so the picture shows the slider after the tap
                // has moved it to 0.75.
                host.ScreenshotAtExit(shot);
                host.Run(() => host.FrameCount >= 8);
                Assert.Equal(0.75f, slider.Value, 2);

                // The rectangles are copied while the window is open; the picture they are
                // compared with is read after it has closed.
                redR = red.ScreenRect;
                titleR = title.ScreenRect;
                trackR = slider.GetComponent<RectTransform>()!.ScreenRect;
                fillR = slider.FillRect!.ScreenRect;
                halfR = half.ScreenRect;
                iconR = icon.ScreenRect;

                // drawing a steady canvas allocates nothing
                Raylib.BeginDrawing();
                // Five unmeasured draws get first-use allocations out of the way. The host's loop
                // is not running here, which is why drawing is begun and ended by hand.
                for (int i = 0; i < 5; i++)
                {
                    renderer.Draw(960, 540);
                }

                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 50; i++)
                {
                    renderer.Draw(960, 540);
                }

                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Raylib.EndDrawing();
                renderer.Dispose();
            }

            Assert.Equal(0, allocated);
            Color32[] px = ReadPng(shot, out int w, out int h);
            Assert.Equal(960, w);
            Assert.Equal(540, h);

            // the layout is scaled to the window: 960 / 1280 = 0.75
            Assert.Equal(150f, redR.Width, 1);
            // The image sits 80 units from the left edge, and 80 x 0.75 = 60 pixels; its 200 units
            // become 150 in the same way.
            Assert.Equal(60f, redR.X, 1);

            // The corner radius of 30 units is 22.5 pixels on screen, so a margin of 25 keeps the
            // rounded corners out of the count.
            Assert.True(Share(px, w, redR, 25f, p => p.R > 180 && p.G < 70 && p.B < 70) > 0.9f, "the red image is missing");
            // A strip from 20 to 10 pixels left of the image. The soft shadow may reach into it,
            // but a shadow is dark and does not pass the red test.
            Assert.True(Share(px, w, new Rect(redR.X - 20f, redR.Y, 10f, redR.Height), 0f, p => p.R > 100) < 0.05f, "red spills left of its rectangle");

            float yellow = Share(px, w, titleR, 0f, p => p.R > 170 && p.G > 130 && p.B < 90);
            // The lower bound shows that text was drawn, the upper one that it is letters and not
            // a solid block.
            Assert.True(yellow > 0.05f && yellow < 0.8f, $"the title's letters cover {yellow:P0} of its rectangle");

            // The two samples stop at 0.7 and start at 0.8 of the track, leaving out the stretch
            // around 0.75 where the fill ends.
            var fillLeft = new Rect(trackR.X, trackR.Y, trackR.Width * 0.7f, trackR.Height);
            var trackRight = new Rect(trackR.X + (trackR.Width * 0.8f), trackR.Y, trackR.Width * 0.15f, trackR.Height);
            Assert.True(Share(px, w, fillLeft, 12f, p => p.G > 150 && p.R < 90 && p.B < 120) > 0.7f, "the slider's fill is missing");
            Assert.True(Share(px, w, trackRight, 12f, p => p.B > 160 && p.R < 80 && p.G < 120) > 0.7f, "the slider's track is missing");
            Assert.Equal(trackR.X + (trackR.Width * 0.75f), fillR.XMax, 1);

            var leftHalf = new Rect(halfR.X, halfR.Y, halfR.Width / 2f, halfR.Height);
            var rightHalf = new Rect(halfR.X + (halfR.Width / 2f), halfR.Y, halfR.Width / 2f, halfR.Height);
            Assert.True(Share(px, w, leftHalf, 6f, p => p.R > 180 && p.B > 180 && p.G < 70) > 0.9f, "the filled half is missing");
            // Nothing lies behind this image, so the unfilled half must show the dark background
            // and not a paler form of the image's colour.
            Assert.True(Share(px, w, rightHalf, 6f, p => p.R < 40 && p.G < 40 && p.B < 40) > 0.9f, "the unfilled half is drawn");

            Assert.True(Share(px, w, iconR, 4f, p => p.G > 180 && p.B > 180 && p.R < 60) > 0.9f, "the textured image is missing");
        }
        finally
        {
            // RR_KEEP_SHOTS=DIR keeps the picture for a look
            string? keep = Environment.GetEnvironmentVariable("RR_KEEP_SHOTS");
            // Being in the finally block, this also keeps the picture when an assertion has
            // failed. The file may not exist if the failure came before the screenshot, hence the
            // check; File.Delete below accepts a missing file.
            if (!string.IsNullOrEmpty(keep) && File.Exists(shot))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, "ui-canvas.png"), true);
            }

            File.Delete(shot);
        }
    }
    [WindowFact]
    public void Radial_fill_rotation_and_shadow_draw_in_the_right_places()
    {
        Canvas c = UiFactory.Canvas("HUD");
        // The light backdrop gives the shadow something to darken; against the bare background it
        // could not be seen.
        UiFactory.Panel(c.Transform, "Sky", new Color(0.85f, 0.9f, 0.95f));

        // a quarter from the top, clockwise: the upper-right quarter of the dial
        Image dial = UiFactory.Image(c.Transform, "Timer", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(240f, 240f), new Color(0.9f, 0.1f, 0.1f));
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = 2;
        dial.FillAmount = 0.25f;
        // A radius of half the 240 side turns the square into a disc.
        dial.CornerRadius = 120f;

        // a tall thin bar turned a quarter to lie flat
        Image bar = UiFactory.Image(c.Transform, "Needle", new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(40f, 300f), new Color(0.1f, 0.2f, 0.9f));
        // After a quarter turn the 40 by 300 bar covers 300 by 40 on screen, which the checks on
        // its reported rectangle and its pixels both rely on.
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        Image card = UiFactory.Image(c.Transform, "Card", new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(300f, 80f), Color.White);
        card.CornerRadius = 20f;
        card.Shadow = true;
        card.ShadowOffset = new Vector2(0f, -12f);
        card.ShadowSoftness = 10f;
        card.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        Text label = UiFactory.Label(card.Transform, "Label", "Level 7  ✓", 36, new Color(0.1f, 0.1f, 0.1f));
        label.Shadow = true;

        string shot = Path.Combine(Path.GetTempPath(), $"rr-ui2-{Guid.NewGuid():N}.png");
        Rect dialR, barR, cardR;
        try
        {
            // At 1280 pixels wide the layout scale is 1, so the sizes given in canvas units can be
            // compared with pixels directly. The renderer is declared inside this block and so is
            // disposed before the window.
            using (var host = new WindowHost("UI test", new WindowOptions { Width = 1280, Height = 720, VSync = false, AddSceneRenderer = false }))
            {
                InputSystem.Install(new RaylibInputSource());
                EventSystem.Install();
                using UiRenderer renderer = UiRenderer.Install();
                host.ScreenshotAtExit(shot);
                host.Run(() => host.FrameCount >= 4);
                dialR = dial.ScreenRect;
                barR = bar.ScreenRect;
                cardR = card.ScreenRect;
            }

            Color32[] px = ReadPng(shot, out int w, out _);
            bool Red(Color32 p) => p.R > 180 && p.G < 80 && p.B < 80;
            float q = dialR.Width / 2f;
            // A quarter disc covers about pi/4, or 0.79, of its square, so the threshold is 0.7
            // here and not the 0.9 used for full rectangles.
            Assert.True(Share(px, w, new Rect(dialR.X + q, dialR.Y, q, q), 8f, Red) > 0.7f, "the filled quarter is missing");
            Assert.True(Share(px, w, new Rect(dialR.X, dialR.Y, q, q), 8f, Red) < 0.02f, "the upper-left quarter is filled");
            Assert.True(Share(px, w, new Rect(dialR.X, dialR.Y + q, 2f * q, q), 8f, Red) < 0.02f, "the lower half is filled");

            Assert.Equal(300f, barR.Width, 1);
            Assert.Equal(40f, barR.Height, 1);
            Assert.True(Share(px, w, barR, 4f, p => p.B > 160 && p.R < 80) > 0.9f, "the turned bar does not lie flat");

            // the shadow darkens the sky just below the card, not above it
            Assert.True(Share(px, w, new Rect(cardR.X + 30f, cardR.YMax + 2f, cardR.Width - 60f, 6f), 0f, p => p.R < 170) > 0.8f, "no shadow under the card");
            // The sky's red is 0.85 x 255, about 217, so a value under 170 means it has been
            // darkened. The shadow is shifted down by 12, so this strip above the card should stay
            // light while the one below does not.
            Assert.True(Share(px, w, new Rect(cardR.X + 30f, cardR.Y - 8f, cardR.Width - 60f, 4f), 0f, p => p.R < 170) < 0.1f, "shadow above the card");
            // Thin letters cover little of the card, so a few per cent of dark pixels are enough
            // to show the label.
            Assert.True(Share(px, w, cardR, 10f, p => p.R < 80 && p.G < 80 && p.B < 80) > 0.03f, "the label is missing");
        }
        finally
        {
            string? keep = Environment.GetEnvironmentVariable("RR_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep) && File.Exists(shot))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, "ui-shapes.png"), true);
            }

            File.Delete(shot);
        }
    }
}
