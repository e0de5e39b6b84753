using System.Diagnostics;

namespace Game.Tests.Host;

/// <summary>
/// The window's own keys pressed as a keyboard presses them (XTEST on a display of the test's own): F3's
/// frame-rate display before and after F11's full screen, and F12's one screenshot.
/// </summary>
public class WindowKeyTests
{
    /// <summary>Under a heavily loaded machine a window now and then fails to open at all (raylib's start-up); the keys are what is tried here.</summary>
    private const int WindowAttempts = 3;

    /// <summary>How long a held key may wait for the game to take it (frames are slow on a busy machine).</summary>
    private static readonly TimeSpan KeyPatience = TimeSpan.FromSeconds(30);

    /// <summary>Runs the gallery in a window on its own display, pressing the keys in turn once the window is open.</summary>
    private static (int Code, string Stderr, string Log, TempDir Dir, string Shot) RunWithKeys(params string[] keys)
    {
        for (int attempt = 1; ; attempt++)
        {
            (int Code, string Stderr, string Log, TempDir Dir, string Shot)? r = RunOnce(keys, attempt == WindowAttempts);
            if (r is { } done)
            {
                return done;
            }
        }
    }

    /// <summary>One run; null when the window did not open and another attempt may be made.</summary>
    private static (int Code, string Stderr, string Log, TempDir Dir, string Shot)? RunOnce(string[] keys, bool last)
    {
        var d = new TempDir();
        string shot = d.File("exit.png");
        using PrivateDisplay? display = PrivateDisplay.Start(1920, 1080);
        if (display == null)
        {
            return (-1, "", "", d, shot);
        }

        string home = d.File("home");
        string work = d.File("work");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(work);
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = work,
        };
        foreach (string a in new[] { GameProcess.Dll, "--scene", "Gallery", "--seconds", "60", "--data-dir", d.File("data"), "--screenshot", shot })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi)!;
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        string log = Path.Combine(d.File("data"), "raptorrails.log");
        try
        {
            // the keys count from the window's first frames
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(log) && ReadShared(log).Contains("scene loaded: Gallery", StringComparison.Ordinal)))
            {
                if (p.HasExited && !last)
                {
                    d.Dispose();
                    return null;
                }

                if (p.HasExited)
                {
                    Assert.Fail($"the game ended (exit {p.ExitCode}) before its window opened: {stderr.Result}\n{(File.Exists(log) ? ReadShared(log) : "no log")}");
                }

                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the window did not open");
                Thread.Sleep(100);
            }

            // each key is held until the log shows the game took it, however slow the frames
            foreach (string key in keys)
            {
                if (p.HasExited)
                {
                    Assert.Fail($"the game ended before {key}: " + stderr.Result);
                }

                string taken = TakenLine(key);
                int before = Count(ReadShared(log), taken);
                Assert.True(
                    display.Key(key, () => p.HasExited || Count(ReadShared(log), taken) > before, KeyPatience),
                    $"{key} was not taken within {KeyPatience.TotalSeconds} s (no \"{taken}\" in the log)");
            }

            Thread.Sleep(1000); // a few more frames after the last key, for the picture at exit
            if (p.HasExited)
            {
                Assert.Fail("the game ended after the keys: " + stderr.Result);
            }

            // Escape is held until the game has ended, so it cannot fall between two frames either
            display.Key("Escape", () => p.HasExited, KeyPatience);
            if (!p.WaitForExit(30000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not end after Escape");
            }
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }

        return (p.ExitCode, stderr.Result, ReadShared(log), d, shot);
    }

    /// <summary>The log line that shows the game took the key.</summary>
    private static string TakenLine(string key) => key switch
    {
        "F3" => "frame-rate display o",
        "F11" => "full screen o",
        "F12" => "screenshot saved: ",
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no log line shows this key was taken"),
    };

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Dark-blue text pixels of the frame-rate display in its strip along the top.</summary>
    private static int FpsPixels(PngImage png) =>
        png.Count((r, g, b) => r < 60 && g < 60 && b > 90 && b < 190, 0, 0, png.Width / 4, Math.Max(8, png.Height / 50) + 4);

    [Theory]
    [InlineData("F3", "F11")]
    [InlineData("F11", "F3")]
    public void The_frame_rate_display_shows_before_and_after_full_screen(string first, string second)
    {
        (int code, string stderr, string log, TempDir d, string shot) = RunWithKeys(first, second);
        using (d)
        {
            if (code == -1)
            {
                return; // no Xvfb or no XTEST here
            }

            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains("full screen on", log);
            PngImage png = PngImage.Load(shot);
            Assert.Equal((1920, 1080), (png.Width, png.Height)); // the window filled the screen
            Assert.True(FpsPixels(png) > 40, $"the frame-rate display shows {FpsPixels(png)} text pixels");
        }
    }

    [Fact]
    public void Full_screen_is_remembered_and_the_next_window_opens_full_screen()
    {
        (int code, string stderr, string _, TempDir d, string _) = RunWithKeys("F11");
        using (d)
        {
            if (code == -1)
            {
                return; // no Xvfb or no XTEST here
            }

            Assert.True(code == 0, $"exit {code}: {stderr}");
            GameResult dump = GameProcess.Run("--headless", "--scene", "Gallery", "--frames", "2", "--dump-store", "--data-dir", d.File("data"));
            Assert.Contains("\"FullScreen\":1", dump.Stdout.Replace(" ", string.Empty, StringComparison.Ordinal));

            using PrivateDisplay? display = PrivateDisplay.Start(1920, 1080);
            Assert.NotNull(display);
            GameResult again = GameProcess.Run(
                new[] { "--scene", "Gallery", "--seconds", "2", "--data-dir", d.File("data") },
                120,
                new Dictionary<string, string?> { ["DISPLAY"] = display!.Name });
            Assert.True(again.ExitCode == 0, again.ToString());
            Assert.Contains("full screen on", ReadShared(Path.Combine(d.File("data"), "raptorrails.log")).Split("Raptor Rails starting")[^1]);
        }
    }

    [Fact]
    public void F12_writes_one_screenshot_into_the_pictures_folder_and_none_into_the_working_folder()
    {
        (int code, string stderr, string log, TempDir d, string _) = RunWithKeys("F12");
        using (d)
        {
            if (code == -1)
            {
                return;
            }

            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Empty(Directory.GetFiles(d.File("work")));
            string[] pictures = Directory.GetFiles(d.File("home"), "*.png", SearchOption.AllDirectories);
            Assert.Single(pictures);
            Assert.StartsWith(Path.Combine(d.File("home"), "Pictures"), pictures[0]);
            Assert.DoesNotContain("screenshot000", log);
        }
    }
}
