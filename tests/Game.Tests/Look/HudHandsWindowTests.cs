/*
 * Draws the HUD in a real window at four sizes and checks the tutorial hands against a screenshot.
 * For each size the test builds the HUD, shows the hands, notes the screen rectangles of hands and
 * controls while the window runs, then loads the image saved at exit. Check compares each pair by
 * rectangle first and by yellow pixels after. World, FrameLoop, DrawLayers and Application hold
 * static state, so they are reset before each HUD is built.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Art.WorldArt;
using Game.Tests.Host;
using RaptorRails.Content.Hud;
using RaptorRails.Level;

namespace Game.Tests.Look;

/// <summary>The HUD drawn for real at several window sizes: every tutorial hand stands by its control and points at it.</summary>
[Collection("World")]
public sealed class HudHandsWindowTests
{
    /// <summary>Each hand and the control it explains.</summary>
    public static readonly TheoryData<string, string> Hands = new()
    {
        { "Hand_Camera", "CameraButton" },
        { "Hand_Pause", "PauseButton" },
        { "Hand_Accel", "Accelerometer" },
        { "Hand_Brake", "BrakeButton" },
        { "Hand_Horn", "Horn" },
        { "Hand_Direction", "DirectionChangeSlider" },
        { "Hand_Speed", "SpeedText" },
        { "Hand_SpeedLimit", "MaxSpeedText" },
        { "Hand_XP", "XPGained" },
        { "Hand_Timer", "TimerText" },
    };

    /// <summary>
    /// The test framework makes a new instance for each test, so this clears what an earlier test
    /// left in the static state.
    /// </summary>
    public HudHandsWindowTests()
    {
        World.Reset();
        FrameLoop.Reset();
        DrawLayers.Clear();
        RenderSettings.Reset();
        Application.ResetQuit();
    }

    [WorldWindowFact]
    public void Every_hand_points_at_its_control_at_every_window_size()
    {
        // Failures are gathered and asserted once at the end, so one run reports every bad hand at
        // every size.
        var failures = new List<string>();
        // Two sizes share the 16:9 shape; the others are narrower (4:3) and wider, where anchored
        // controls move relative to each other.
        foreach ((int w, int h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (1600, 680) })
        {
            World.Reset();
            FrameLoop.Reset();
            DrawLayers.Clear();
            Application.ResetQuit();
            HudParts parts = HudBuilder.Build();
            Transform root = parts.Hud.Transform;
            root.FindDeep("InstructionPanel")!.GameObject.SetActive(false);
            foreach ((string hand, _) in Pairs())
            {
                Image img = root.FindDeep(hand)!.GameObject.GetComponent<Image>()!;
                img.GameObject.SetActive(true);
                img.Enabled = true;
            }

            // The random name keeps runs at the same time from writing over each other's image.
            string shot = Path.Combine(Path.GetTempPath(), $"rr-hands-{Guid.NewGuid():N}.png");
            var rects = new Dictionary<string, Rect>();
            try
            {
                // The host must be disposed before the image is loaded, since the screenshot is
                // only taken at exit.
                using (var host = new WindowHost("Hands test", new WindowOptions { Width = w, Height = h, VSync = false, Resizable = false, AddSceneRenderer = false }))
                {
                    UiRenderer.Install();
                    host.ScreenshotAtExit(shot);
                    host.Run(() =>
                    {
                        // Rectangles are read inside the loop, while the window's size is in
                        // force, and a frame before the callback ends the run.
                        if (host.FrameCount == 3)
                        {
                            foreach ((string hand, string control) in Pairs())
                            {
                                rects[hand] = root.FindDeep(hand)!.GameObject.GetComponent<Image>()!.ScreenRect;
                                rects[control] = RectTransform.Of(root.FindDeep(control)!.GameObject).ScreenRect;
                            }
                        }

                        return host.FrameCount >= 4;
                    });
                }

                PngImage png = PngImage.Load(shot);
                // The rectangles are used as pixel positions in the image, so the two sizes must
                // agree.
                Assert.Equal((w, h), (png.Width, png.Height));
                foreach ((string hand, string control) in Pairs())
                {
                    string? why = Check(png, rects[hand], rects[control]);
                    if (why != null)
                    {
                        failures.Add($"{w}x{h} {hand}: {why}");
                    }
                }
            }
            finally
            {
                // Runs on failure too, so setting RR_KEEP_SHOTS to a folder keeps the image of a
                // failed size before the temporary one is deleted.
                if (Environment.GetEnvironmentVariable("RR_KEEP_SHOTS") is { } keep) { File.Copy(shot, Path.Combine(keep, $"hands-{w}x{h}.png"), true); }
                File.Delete(shot);
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static IEnumerable<(string Hand, string Control)> Pairs()
    {
        foreach (object[] row in Hands)
        {
            yield return ((string)row[0], (string)row[1]);
        }
    }

    /// <summary>Null when the hand is on screen, beside its control, and its arrow head (the heavier half of its yellow) faces the control.</summary>
    private static string? Check(PngImage png, Rect hand, Rect control)
    {
        // A hand only partly cut off by an edge fails as well.
        if (hand.X < 0 || hand.Y < 0 || hand.X + hand.Width > png.Width || hand.Y + hand.Height > png.Height)
        {
            return $"off screen at {hand}";
        }

        // The gap is zero where the spans overlap, else the distance between facing edges. A hand
        // over 100 to 160 and a control from 200 leave 40, more than half the hand's width of 60,
        // so that hand is too far away.
        float gapX = MathF.Max(0f, MathF.Max(control.X - (hand.X + hand.Width), hand.X - (control.X + control.Width)));
        float gapY = MathF.Max(0f, MathF.Max(control.Y - (hand.Y + hand.Height), hand.Y - (control.Y + control.Height)));
        float near = hand.Width * 0.5f;
        if (gapX > near || gapY > near)
        {
            return $"{gapX:0}x{gapY:0} px away from its control at {control}";
        }

        // Clamping the hand's centre into the control gives the control's nearest point, so a long
        // control is aimed at where it is closest. The vector is zero when the centre lies inside
        // the control.
        var toControl = new Vector2(
            Math.Clamp(Centre(hand).X, control.X, control.X + control.Width) - Centre(hand).X,
            Math.Clamp(Centre(hand).Y, control.Y, control.Y + control.Height) - Centre(hand).Y);
        if (toControl.LengthSquared() < 1f)
        {
            return $"sits on its control at {control}";
        }

        // the arrow's head is wide and its shaft narrow: across the direction to the control, the
        // quarter of the square just on the control's side of the middle holds clearly more yellow
        // than the quarter just beyond the middle
        bool sideways = MathF.Abs(toControl.X) > MathF.Abs(toControl.Y);
        int x0 = (int)hand.X, y0 = (int)hand.Y, x1 = (int)(hand.X + hand.Width), y1 = (int)(hand.Y + hand.Height);
        int qx = (x1 - x0) / 4, qy = (y1 - y0) / 4;
        int mx = (x0 + x1) / 2, my = (y0 + y1) / 2;
        // The last condition asks for strong colour: (200, 150, 80) passes, while (180, 150, 80)
        // is too dull.
        static bool Yellow(byte r, byte g, byte b) => r > 170 && g > 140 && b < 90 && r - b > 110;
        // For a hand over 100 to 180 the middle is 140, so sideways the strips are 120 to 140 and
        // 140 to 160. The outer quarters are not counted.
        int before = sideways ? png.Count(Yellow, mx - qx, y0, mx, y1) : png.Count(Yellow, x0, my - qy, x1, my);
        int after = sideways ? png.Count(Yellow, mx, y0, mx + qx, y1) : png.Count(Yellow, x0, my, x1, my + qy);
        // Screen Y grows downwards, so a positive Y means the control is below and the "after"
        // strip faces it.
        bool positive = sideways ? toControl.X > 0 : toControl.Y > 0;
        int towards = positive ? after : before;
        int away = positive ? before : after;
        // The strips cover half the square, so this asks for about a fifth of them to be yellow;
        // with fewer pixels the comparison below would mean little.
        if (towards + away < hand.Width * hand.Height * 0.1f)
        {
            return $"hardly drawn ({towards + away} yellow pixels)";
        }

        // The margin keeps a near tie from passing: against 300 pixels away, 400 is enough and 380
        // is not.
        return towards > away * 1.3f ? null : $"points away from its control ({towards} yellow pixels towards it, {away} away)";
    }

    private static Vector2 Centre(Rect r) => new(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
}
