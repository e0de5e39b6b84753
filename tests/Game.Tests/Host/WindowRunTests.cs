using RaptorRails.Host;

namespace Game.Tests.Host;

/// <summary>The game in its window, under Xvfb with Mesa's software OpenGL. Needs DISPLAY.</summary>
public class WindowRunTests
{
    /// <summary>
    /// The screenshot tests return early when this is false, so they then pass without having
    /// checked the picture.
    /// </summary>
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Colour families of the gallery's shapes and ground, loose enough for any lighting of their faces.</summary>
    private static readonly (string Name, int R0, int R1, int G0, int G1, int B0, int B1)[] Families =
    {
        ("orange box", 170, 255, 50, 140, 0, 70),
        ("blue cylinder", 20, 90, 60, 160, 150, 255),
        ("yellow cone", 190, 255, 160, 255, 0, 90),
        ("magenta sphere", 170, 255, 0, 110, 130, 255),
        ("teal capsule", 0, 90, 140, 255, 120, 230),
        ("green grass", 70, 130, 140, 200, 30, 90),
    };

    [Fact]
    public void TheGalleryScreenshotShowsTheLitMeshes()
    {
        if (!HasDisplay)
        {
            return; // no display: the window cannot open here (scripts/test.sh runs the tests under Xvfb)
        }

        using var d = new TempDir();
        string shot = Path.Combine(d.Path, "shots", "gallery.png"); // a folder that is not there yet
        GameResult r = GameProcess.Run("--scene", "Gallery", "--seconds", "2", "--screenshot", shot, "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == 0, r.ToString());
        PngImage png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        foreach ((string name, int r0, int r1, int g0, int g1, int b0, int b1) in Families)
        {
            // Both ends of each range count as a match. More than 300 such pixels are wanted, so a
            // few stray ones cannot stand in for a missing shape.
            int n = png.Count((cr, cg, cb) => cr >= r0 && cr <= r1 && cg >= g0 && cg <= g1 && cb >= b0 && cb <= b1);
            Assert.True(n > 300, $"{name}: {n} pixels");
        }

        // the sky above: light blue
        (byte sr, byte sg, byte sb) = png[640, 10];
        // The point lies in the middle column, 10 pixels below the top edge. Blue must beat red
        // and pass 150, which a black or grey background would not do.
        Assert.True(sb > sr && sb > 150, $"sky at the top is {sr},{sg},{sb}");

        // the UI over it: the sound row along the bottom, the motion row above it, the green "Sound" toggle top right
        int slate = png.Count((r, g, b) => Near(r, 52) && Near(g, 73) && Near(b, 110), 0, 620, 1280, 720);
        Assert.True(slate > 5000, $"sound row: {slate} slate pixels");
        int indigo = png.Count((r, g, b) => Near(r, 98) && Near(g, 84) && Near(b, 190), 0, 500, 1280, 620);
        Assert.True(indigo > 3000, $"motion row: {indigo} indigo pixels");
        (byte tr, byte tg, byte tb) = Mean(png, 1040, 40, 1060, 80);
        Assert.True(Near(tr, 46) && Near(tg, 160) && Near(tb, 90), $"the Sound toggle is {tr},{tg},{tb}");
        int white = png.Count((r, g, b) => r > 235 && g > 235 && b > 235, 90, 20, 480, 80);
        Assert.True(white > 500, $"title: {white} white pixels");
    }

    [Fact]
    public void AHeldControlShowsThePressFeedback()
    {
        if (!HasDisplay)
        {
            return;
        }

        using var d = new TempDir();
        // There is no matching up line, so the touch is still held when the run ends after one
        // second.
        File.WriteAllText(d.File("hold.txt"), "0.3 down Sound\n");
        string shot = d.File("held.png");
        GameResult r = GameProcess.Run("--scene", "Gallery", "--seconds", "1", "--script", d.File("hold.txt"), "--screenshot", shot, "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == 0, r.ToString());
        PngImage png = PngImage.Load(shot);

        // the selection overlay lightens the held toggle, which has shrunk inside its old place
        (byte hr, byte hg, byte hb) = Mean(png, 1070, 50, 1085, 70);
        // The resting colour is about 46,160,90. The margins of 30 on red and 25 on blue exceed
        // Near's tolerance of 22, so a toggle that passes as resting in the other test would fail
        // here.
        Assert.True(hr > 46 + 30 && hg >= 160 && hb > 90 + 25, $"the held Sound toggle is {hr},{hg},{hb}");
        (byte er, byte eg, byte eb) = Mean(png, 1028, 28, 1034, 34);
        // This patch of 6 by 6 pixels sits at the toggle's resting corner, so its resting colour
        // there would mean that nothing shrank.
        Assert.False(Near(er, 46) && Near(eg, 160) && Near(eb, 90), "the held toggle's corner should have shrunk away");
    }

    private static bool Near(byte v, int want, int tolerance = 22) => Math.Abs(v - want) <= tolerance;

    /// <summary>
    /// The right and bottom edges are excluded: 1040 to 1060 by 40 to 80 gives 800 pixels. The
    /// region must hold at least one pixel, or the division by n throws. Fractions are cut off, not
    /// rounded.
    /// </summary>
    private static (byte R, byte G, byte B) Mean(PngImage png, int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (byte pr, byte pg, byte pb) = png[x, y];
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }

        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>No DISPLAY at all, and one no X server answers (the game asks it again for a while, then gives up, never crashing).</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("-")]
    public void WithoutADisplayTheWindowSuggestsHeadless(string? display)
    {
        using var d = new TempDir();
        GameResult r = GameProcess.Run(
            new[] { "--scene", "Gallery", "--frames", "5", "--data-dir", d.File("data") },
            env: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == ExitCodes.BadInput, r.ToString());
        Assert.Contains("--headless", r.Stderr);
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
