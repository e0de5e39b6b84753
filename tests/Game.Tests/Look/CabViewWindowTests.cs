using Game.Tests.Host;

namespace Game.Tests.Look;

/// <summary>The driver view in the game's window: a desk with two gauges under a windscreen the HUD leaves clear, showing the line.</summary>
[Collection("Game windows")]
public sealed class CabViewWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_cab_shows_its_desk_and_gauges_and_a_clear_windscreen(int width, int height)
    {
        if (!HasDisplay)
        {
            return; // scripts/test.sh runs the tests under Xvfb
        }

        using var d = new TempDir();
        File.WriteAllText(d.File("cab.txt"), "3.0 tap CameraButton\n");
        string shot = d.File("cab.png");
        // a screen of the test's own: the shared one resets when its last window closes and may refuse the next
        using PrivateDisplay? own = PrivateDisplay.Start(1920, 1080);
        GameResult r = GameProcess.Run(
            ["--level", "forest:2", "--seconds", "4.5", "--seed", "7", "--window", $"{width}x{height}",
             "--script", d.File("cab.txt"), "--screenshot", shot, "--data-dir", d.File("data")],
            120,
            own != null ? new Dictionary<string, string?> { ["DISPLAY"] = own.Name } : null);
        Assert.True(r.ExitCode == 0, r.ToString());
        PngImage png = PngImage.Load(shot);
        int W = png.Width, H = png.Height;

        // the windscreen, between the roof (under the top row of read-outs) and the desk, between the
        // pillars: the sky over the land, nothing of the HUD and no wall of the cab in the way
        int x0 = W * 12 / 100, x1 = W * 84 / 100, y0 = H * 22 / 100, y1 = H * 68 / 100;
        int area = (x1 - x0) * (y1 - y0);
        int sky = png.Count((cr, cg, cb) => cb > 150 && cb > cr + 25, x0, y0, x1, (y0 + y1) / 2);
        int land = png.Count((cr, cg, cb) => cg > cr + 20 && cg > cb + 20, x0, (y0 + y1) / 2, x1, y1);
        Assert.True(sky > area / 2 / 3, $"only {sky} sky pixels in the upper windscreen");
        Assert.True(land > area / 2 / 3, $"only {land} green pixels in the lower windscreen");
        int panel = png.Count((cr, cg, cb) => cr < 70 && cg < 70 && cb < 80 && Math.Abs(cr - cb) < 20, x0 + 20, y0 + 20, x1 - 20, y1 - 20);
        Assert.True(panel < area / 20, $"{panel} dark pixels in the windscreen: something covers it");

        // the desk under it: its wood across the bottom, with two pale gauge faces left of the middle
        int desk = png.Count((cr, cg, cb) => cr > cb + 10 && cr is > 45 and < 110 && cg is > 40 and < 95, 0, H * 72 / 100, W, H);
        Assert.True(desk > W * H * 28 / 100 / 4, $"only {desk} desk pixels along the bottom");
        int faces = png.Count((cr, cg, cb) => cr > 220 && cg > 215 && cb > 190, W * 27 / 100, H * 72 / 100, W * 48 / 100, H * 88 / 100);
        Assert.True(faces > W * H / 400, $"only {faces} pixels of gauge faces on the desk");

        // the roof runs behind the top row of read-outs
        (byte rr, byte rg, byte rb) = png[W / 2, H * 16 / 100];
        Assert.True(rr < 90 && rg < 90 && rb < 100, $"the roof under the read-outs is {rr},{rg},{rb}");
    }
}
