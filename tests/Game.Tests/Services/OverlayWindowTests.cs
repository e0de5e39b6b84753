using Engine.Hosting;
using Engine.Loop;
using Engine.Scene;
using Engine.Store;
using Engine.UI;
using Game.Tests.Art.Trains;
using Game.Tests.Level;
using Raylib_cs;
using RaptorRails.Services;
using RaptorRails.Services.Overlays;

namespace Game.Tests.Services;

/// <summary>The services' overlays drawn for real: the promo dialog in the middle and a toast near the bottom, over a page.</summary>
[Collection("World")]
public sealed class OverlayWindowTests : IDisposable
{
    public OverlayWindowTests()
    {
        LevelRig.ResetStatics();
        DrawLayers.Clear();
        Application.ResetQuit();
        Prefs.OpenInMemory();
        ServiceSettings.Current = ServicesRig.Fixture;
    }

    public void Dispose()
    {
        ServiceSettings.Current = new ServiceSettings();
        Prefs.Close();
        World.Reset();
        FrameLoop.Reset();
        DrawLayers.Clear();
        AdsManager.ResetForTests();
    }

    [TrainWindowFact]
    public void The_promo_dialog_and_a_toast_are_drawn_where_they_belong()
    {
        Canvas page = UiFactory.Canvas("Page", 10);
        UiFactory.Panel(page.Transform, "PageBackground", new Engine.Render.Color(0.3f, 0.55f, 0.3f));
        AdsManager host = AdsManager.Ensure();
        host.ShowPromoPopup();
        host.ShowToast("Promo code applied successfully");
        string shot = Path.Combine(Path.GetTempPath(), $"rr-overlays-{Guid.NewGuid():N}.png");
        string? keep = Environment.GetEnvironmentVariable("RR_KEEP_SHOT");
        try
        {
            using (var window = new WindowHost("Overlay test", new WindowOptions { Width = 1280, Height = 720, VSync = false }))
            {
                using UiRenderer ui = UiRenderer.Install();
                window.ScreenshotAtExit(shot);
                window.Run(() => window.FrameCount >= 4);
            }

            (int W, int H, byte[] Rgb) px = Read(shot);
            if (keep != null)
            {
                File.Copy(shot, keep, true);
            }

            // the dialog's dark window over the middle, the yellow title inside it, the green page dimmed around it
            Assert.True(Count(px, 500, 300, 780, 420, (r, g, b) => r < 50 && g < 60 && b < 70) > 280 * 120 / 2, "no dialog window in the middle");
            Assert.True(Count(px, 400, 170, 880, 240, (r, g, b) => r > 200 && g > 150 && b < 80) > 200, "no yellow title");
            Assert.True(Count(px, 0, 0, 200, 720, (r, g, b) => g > r && g > b && g < 150) > 200 * 720 / 2, "the page is not dimmed green at the side");

            // the toast: a dark pill just above the bottom with white text in it
            Assert.True(Count(px, 440, 600, 840, 650, (r, g, b) => r > 220 && g > 220 && b > 220) > 150, "no toast text near the bottom");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static (int W, int H, byte[] Rgb) Read(string path)
    {
        unsafe
        {
            Raylib_cs.Image img = Raylib.LoadImage(path);
            Assert.True(img.Width > 0, $"{path} is not a readable PNG");
            Raylib_cs.Color* p = Raylib.LoadImageColors(img);
            byte[] rgb = new byte[img.Width * img.Height * 3];
            for (int i = 0; i < img.Width * img.Height; i++)
            {
                rgb[(i * 3) + 0] = p[i].R;
                rgb[(i * 3) + 1] = p[i].G;
                rgb[(i * 3) + 2] = p[i].B;
            }

            int w = img.Width;
            int h = img.Height;
            Raylib.UnloadImageColors(p);
            Raylib.UnloadImage(img);
            return (w, h, rgb);
        }
    }

    private static int Count((int W, int H, byte[] Rgb) px, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, px.H); y++)
        {
            for (int x = x0; x < Math.Min(x1, px.W); x++)
            {
                int i = ((y * px.W) + x) * 3;
                if (match(px.Rgb[i], px.Rgb[i + 1], px.Rgb[i + 2]))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
