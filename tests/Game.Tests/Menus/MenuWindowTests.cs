using Game.Tests.Host;

namespace Game.Tests.Menus;

/// <summary>The menu in a real window: its pages drawn, and every text changing with the language.</summary>
public class MenuWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Under a heavily loaded machine a window now and then fails to open at all; a run whose window never opened is tried again.</summary>
    private const int WindowAttempts = 3;

    private static PngImage Shot(TempDir d, string name, string script, double seconds, string size, string? display = null)
    {
        string shot = d.File(name + ".png");
        File.WriteAllText(d.File(name + ".txt"), script);
        for (int attempt = 1; ; attempt++)
        {
            string data = d.File(name + "-data-" + attempt);
            GameResult r = GameProcess.Run(
                new[] { "--seed", "3", "--window", size, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", d.File(name + ".txt"), "--screenshot", shot, "--data-dir", data },
                180,
                new Dictionary<string, string?> { ["LANG"] = "en_GB.UTF-8", ["LC_ALL"] = null, ["DISPLAY"] = display ?? Environment.GetEnvironmentVariable("DISPLAY") });
            string logPath = Path.Combine(data, "raptorrails.log");
            string log = File.Exists(logPath) ? File.ReadAllText(logPath) : "(no log)";
            if (r.ExitCode != 0 && !log.Contains("window open:", StringComparison.Ordinal) && attempt < WindowAttempts)
            {
                continue;
            }

            Assert.True(r.ExitCode == 0, r + "\nlog:\n" + log[Math.Max(0, log.Length - 3000)..]);
            return PngImage.Load(shot);
        }
    }

    [Fact]
    public void Switching_the_language_in_settings_changes_the_texts_on_screen_at_once()
    {
        if (!HasDisplay)
        {
            return;
        }

        using var d = new TempDir();
        // the first run's advert consent is answered first, so nothing covers the settings page
        const string open = "1.0 tap ConsentDecline\n5.5 tap Settings\n7.0 tap LanguageDropdown\n7.4 tap LanguageDropdown\n";
        PngImage english = Shot(d, "en", open, 9.0, "1280x720");
        PngImage german = Shot(d, "de", "1.0 tap ConsentDecline\n5.5 tap Settings\n7.0 tap LanguageDropdown\n7.4 tap \"Item 2: Deutsch\"\n", 9.0, "1280x720");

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

        // a window bigger than the shared test screen gets a screen of its own, big enough to hold it
        using PrivateDisplay? own = w > 1280 || h > 720 ? PrivateDisplay.Start(w, h) : null;
        if ((w > 1280 || h > 720) && own == null)
        {
            return; // no Xvfb of our own here: a window larger than the screen cannot be measured
        }

        PngImage menu = Shot(d, "menu", "1.0 tap ConsentDecline\n6.9 quit\n", 7.5, size, own?.Name);
        Assert.Equal((w, h), (menu.Width, menu.Height));

        // the green "PLAY" button sits left of centre, scaled with the window
        float k = h / 720f;
        int green = menu.Count((r, g, b) => g > 150 && r < 90 && b < 110, (int)(70 * k), (int)(280 * k), (int)(390 * k), (int)(360 * k));
        Assert.True(green > 0.5 * (320 * 80 * k * k), $"{green} green pixels where PLAY belongs");
    }
}
