using RaptorRails.Host;

namespace Game.Tests.Host;

/// <summary>The game in its window, under Xvfb with Mesa's software OpenGL. Needs DISPLAY.</summary>
public class WindowRunTests
{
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
        string shot = d.File("gallery.png");
        GameResult r = GameProcess.Run("--scene", "Gallery", "--seconds", "2", "--screenshot", shot, "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == 0, r.ToString());
        PngImage png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        foreach ((string name, int r0, int r1, int g0, int g1, int b0, int b1) in Families)
        {
            int n = png.Count((cr, cg, cb) => cr >= r0 && cr <= r1 && cg >= g0 && cg <= g1 && cb >= b0 && cb <= b1);
            Assert.True(n > 300, $"{name}: {n} pixels");
        }

        // the sky above: light blue, brighter at the horizon
        (byte sr, byte sg, byte sb) = png[640, 10];
        Assert.True(sb > sr && sb > 150, $"sky at the top is {sr},{sg},{sb}");
    }

    [Fact]
    public void WithoutADisplayTheWindowSuggestsHeadless()
    {
        using var d = new TempDir();
        GameResult r = GameProcess.Run(
            new[] { "--scene", "Gallery", "--frames", "5", "--data-dir", d.File("data") },
            env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == ExitCodes.BadInput, r.ToString());
        Assert.Contains("--headless", r.Stderr);
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
