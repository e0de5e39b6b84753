using Game.Tests.Host;

namespace Game.Tests.Look;

/// <summary>
/// The chase view in the game's window on Forest 2 just before the horn zone: the grazer standing on
/// the line 300 m ahead shows clear of every HUD panel. The grazer is found as what differs from the
/// same run with it moved out of sight, looked for over the middle half of the screen, where the
/// straight line ahead runs (the far edges differ a little anyway, as the land's belt of distant trees
/// keeps clear of wherever a dinosaur stands).
/// </summary>
[Collection("Game windows")]
public sealed class ChaseViewWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_horn_dinosaur_ahead_is_clear_of_every_hud_panel(int width, int height)
    {
        if (!HasDisplay)
        {
            return; // scripts/test.sh runs the tests under Xvfb
        }

        using var d = new TempDir();

        // a screen of the test's own: the shared one resets when its last window closes and may refuse the next
        using PrivateDisplay? own = PrivateDisplay.Start(1920, 1080);
        PngImage with = Shot(d, "dino", width, height, own?.Name);
        PngImage without = Shot(d, "nodino", width, height, own?.Name);

        // what differs, thinned to solid parts: a pixel counts when most of its neighbours differ too,
        // which leaves out the odd speckle along the ballast that differs from run to run anyway
        float s = height / 720f;
        int top = (int)(520 * s);
        var differs = new bool[width, top];
        for (int y = 0; y < top; y++)
        {
            for (int x = width / 4; x < width * 3 / 4; x++)
            {
                (byte r, byte g, byte b) = with[x, y];
                (byte r2, byte g2, byte b2) = without[x, y];
                differs[x, y] = Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2) >= 60;
            }
        }

        int seen = 0;
        int minY = int.MaxValue, maxY = 0;
        var covered = new List<string>();
        for (int y = 1; y < top - 1; y++)
        {
            for (int x = (width / 4) + 1; x < (width * 3 / 4) - 1; x++)
            {
                if (!differs[x, y])
                {
                    continue;
                }

                int around = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        around += differs[x + dx, y + dy] ? 1 : 0;
                    }
                }

                if (around < 7)
                {
                    continue;
                }

                seen++;
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
                foreach ((string name, float x0, float y0, float x1, float y1) in Panels(width, s))
                {
                    if (x >= x0 && x < x1 && y >= y0 && y < y1)
                    {
                        covered.Add($"{name} at {x},{y}");
                    }
                }
            }
        }

        Assert.True(seen > 20 * s, $"the grazer 300 m ahead shows in only {seen} pixels");
        Assert.True(covered.Count == 0, $"the grazer is under the HUD: {string.Join(", ", covered.Take(8))}");

        // and it stands in the open middle of the screen, well below the top row
        Assert.True(minY > 110 * s && maxY < 500 * s, $"the grazer spans rows {minY} to {maxY} ({seen} pixels)");
    }

    /// <summary>The HUD's panels and controls in screen pixels (the 1280x720 layout scaled by <paramref name="s"/>).</summary>
    private static IEnumerable<(string, float, float, float, float)> Panels(int width, float s)
    {
        float mid = width / 2f;
        yield return ("SpeedPanel", 14 * s, 14 * s, 250 * s, 98 * s);
        yield return ("TimePanel", mid - (118 * s), 14 * s, mid + (118 * s), 98 * s);
        yield return ("top buttons", width - (270 * s), 14 * s, width - (14 * s), 94 * s);
        yield return ("throttle", width - (160 * s), 150 * s, width, 720 * s);
    }

    private static PngImage Shot(TempDir d, string variant, int width, int height, string? display)
    {
        string shot = d.File(variant + ".png");
        var env = new Dictionary<string, string?> { ["RAPTORRAILS_LEVELS"] = Fixtures.Path("look", variant) };
        if (display != null)
        {
            env["DISPLAY"] = display;
        }

        GameResult r = GameProcess.Run(
            ["--level", "forest:2", "--seconds", "3", "--seed", "7", "--window", $"{width}x{height}", "--screenshot", shot, "--data-dir", d.File("data-" + variant)],
            120, env);
        Assert.True(r.ExitCode == 0, r.ToString());
        PngImage png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        return png;
    }
}
