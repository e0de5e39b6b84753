using Game.Tests.Host;

namespace Game.Tests.Menus;

/// <summary>Train and level selection drawn in a real window at 1280x720: the yard with its controls, the map's badges, the details with their pictures.</summary>
public class SelectionWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static PngImage Shot(TempDir d, string scene, string script, double seconds, params string[] extra)
    {
        string shot = d.File(scene + ".png");
        File.WriteAllText(d.File(scene + ".txt"), script);
        var args = new List<string> { "--seed", "3", "--window", "1280x720", "--scene", scene, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", d.File(scene + ".txt"), "--screenshot", shot, "--data-dir", d.File(scene + "-data") };
        args.AddRange(extra);
        GameResult r = GameProcess.Run(args, 180, new Dictionary<string, string?> { ["LANG"] = "en_GB.UTF-8", ["LC_ALL"] = null });
        Assert.True(r.ExitCode == 0, r.ToString());
        return PngImage.Load(shot);
    }

    [Fact]
    public void The_yard_shows_the_first_train_in_its_red_livery_with_play_in_green_and_the_info_panel()
    {
        if (!HasDisplay)
        {
            return;
        }

        using var d = new TempDir();
        PngImage yard = Shot(d, "TrainSelection_Zorp", "3.0 quit\n", 3.5);

        // PLAY, bottom right, green; the MetroLiner's red boiler in the middle; the info panel dark on the left
        Assert.True(yard.Count((r, g, b) => g > 150 && r < 90 && b < 110, 960, 610, 1230, 680) > 12000, "PLAY is drawn in green");
        Assert.True(yard.Count((r, g, b) => r > 70 && g < 35 && b < 35, 450, 200, 950, 500) > 4000, "the red train stands in view");
        Assert.True(yard.Count((r, g, b) => r < 70 && g < 80 && b < 90, 30, 200, 420, 460) > 40000, "the info panel is drawn");
    }

    [Fact]
    public void The_level_details_show_the_panel_with_the_trains_picture_and_the_scenery_beside_the_zoomed_map()
    {
        if (!HasDisplay)
        {
            return;
        }

        using var d = new TempDir();
        PngImage details = Shot(d, "LevelSelection", "1.0 tap ForestTheme\n2.0 tap Level1\n", 4.5);

        // the dark panel on the right, PLAY green at its foot, the red train in the left picture, sky blue in both pictures
        Assert.True(details.Count((r, g, b) => r < 40 && g < 45 && b < 50, 690, 120, 1240, 690) > 120000, "the details panel is drawn");
        Assert.True(details.Count((r, g, b) => g > 150 && r < 90 && b < 110, 820, 600, 1110, 670) > 12000, "PLAY is drawn in green");
        Assert.True(details.Count((r, g, b) => r > 140 && r > g + 80 && r > b + 70, 705, 205, 950, 340) > 300, "the train picture shows the red MetroLiner");
        Assert.True(details.Count((r, g, b) => b > 170 && b > r + 40, 975, 205, 1225, 260) > 2000, "the scenery picture has its sky");

        // the map on the left is the Forest's green
        Assert.True(details.Count((r, g, b) => g > 130 && g > r + 30 && g > b + 40, 0, 100, 650, 700) > 100000, "the Forest map fills the left");
    }
}
