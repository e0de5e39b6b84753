using Game.Tests.Host;

namespace Game.Tests.Menus;

/// <summary>The menu in a real window: its pages drawn, and every text changing with the language.</summary>
public class MenuWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static PngImage Shot(TempDir d, string name, string script, double seconds, string size)
    {
        string shot = d.File(name + ".png");
        File.WriteAllText(d.File(name + ".txt"), script);
        GameResult r = GameProcess.Run(
            new[] { "--seed", "3", "--window", size, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", d.File(name + ".txt"), "--screenshot", shot, "--data-dir", d.File(name + "-data") },
            180,
            new Dictionary<string, string?> { ["LANG"] = "en_GB.UTF-8", ["LC_ALL"] = null });
        Assert.True(r.ExitCode == 0, r.ToString());
        return PngImage.Load(shot);
    }

    [Fact]
    public void Switching_the_language_in_settings_changes_the_texts_on_screen_at_once()
    {
        if (!HasDisplay)
        {
            return;
        }

        using var d = new TempDir();
        const string open = "5.5 tap Settings\n7.0 tap LanguageDropdown\n7.4 tap LanguageDropdown\n";
        PngImage english = Shot(d, "en", open, 8.5, "1280x720");
        PngImage german = Shot(d, "de", "5.5 tap Settings\n7.0 tap LanguageDropdown\n7.4 tap \"Item 2: Deutsch\"\n", 8.5, "1280x720");

        // the settings panel (right): its title, labels and captions are other words now
        static int Whites(PngImage p, int x0, int y0, int x1, int y1) => p.Count((r, g, b) => r > 225 && g > 225 && b > 225, x0, y0, x1, y1);
        int differing = 0;
        for (int y = 60; y < 660; y++)
        {
            for (int x = 680; x < 1200; x++)
            {
                var a = english[x, y];
                var b = german[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 150)
                {
                    differing++;
                }
            }
        }

        Assert.True(differing > 3000, $"{differing} pixels of the settings panel changed");

        // "EINSTELLUNGEN" is much wider than "SETTINGS": the title row holds more white text
        Assert.True(Whites(german, 680, 70, 1200, 130) > Whites(english, 680, 70, 1200, 130) * 1.3, "the title is the German one");
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1920x1080", 1920, 1080)]
    public void The_menu_fills_the_window_at_its_size_with_the_play_button_where_the_layout_puts_it(string size, int w, int h)
    {
        if (!HasDisplay)
        {
            return;
        }

        using var d = new TempDir();
        PngImage menu = Shot(d, "menu", "6.9 quit\n", 7.5, size);
        Assert.Equal((w, h), (menu.Width, menu.Height));

        // the green "PLAY" button sits left of centre, scaled with the window
        float k = h / 720f;
        int green = menu.Count((r, g, b) => g > 150 && r < 90 && b < 110, (int)(70 * k), (int)(280 * k), (int)(390 * k), (int)(360 * k));
        Assert.True(green > 0.5 * (320 * 80 * k * k), $"{green} green pixels where PLAY belongs");
    }
}
