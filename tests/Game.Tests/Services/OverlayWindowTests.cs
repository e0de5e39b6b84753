using Game.Tests.Host;

namespace Game.Tests.Services;

/// <summary>The services' overlays drawn for real in the game's window: the promo dialog in the middle and a toast near the bottom.</summary>
public sealed class OverlayWindowTests
{
    [Fact]
    public void The_promo_dialog_and_a_toast_are_drawn_where_they_belong()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return; // no display: the window cannot open here (scripts/test.sh runs the tests under Xvfb)
        }

        using var d = new TempDir();
        File.WriteAllText(d.File("s.txt"), "0.8 tap Share\n1.0 tap Promo\n");
        string shot = d.File("overlays.png");
        GameResult r = GameProcess.Run(["--scene", "Services", "--seconds", "2", "--script", d.File("s.txt"), "--screenshot", shot, "--data-dir", d.File("data")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        PngImage png = PngImage.Load(shot);
        string? keep = Environment.GetEnvironmentVariable("RR_KEEP_SHOT");
        if (keep != null)
        {
            File.Copy(shot, keep, true);
        }

        // the dialog's dark window over the middle with its yellow title; the page dimmed around it
        Assert.True(png.Count((cr, cg, cb) => cr < 50 && cg < 60 && cb < 70, 500, 300, 780, 360) > 280 * 60 / 2, "no dialog window in the middle");
        Assert.True(png.Count((cr, cg, cb) => cr > 200 && cg > 150 && cb < 80, 400, 170, 880, 240) > 200, "no yellow title");

        // the toast: white text on a dark pill just above the bottom
        Assert.True(png.Count((cr, cg, cb) => cr > 220 && cg > 220 && cb > 220, 380, 600, 900, 650) > 150, "no toast text near the bottom");
    }
}
