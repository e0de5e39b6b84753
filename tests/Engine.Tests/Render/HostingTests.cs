/*
 * Checks the parts around a window that need none: the reason given when no display is set, the
 * pictures folder, screenshot file names and the X11 probe. The environment, home folder and clock
 * time are passed in as arguments where possible, so results do not depend on the machine. One
 * probe test does talk to the real display and is skipped without one.
 */
using Engine.Hosting;
using Engine.Render;

namespace Engine.Tests.Render;

public class HostingTests
{
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(":1", "wayland-0", false)]
    public void A_window_needs_a_display_variable(string? display, string? wayland, bool missing)
    {
        // Stands in for the environment: the two display names answer from the row and other names
        // give null.
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;

        // The flag decides whether a display is required at all. With true, a Wayland name alone
        // still counts as missing; with false, the same variables give no reason.
        string? reason = WindowHost.MissingDisplayReason(Env, true);

        Assert.Equal(missing, reason != null);
        if (missing)
        {
            Assert.Contains("DISPLAY", reason);
        }

        Assert.Null(WindowHost.MissingDisplayReason(Env, false));
    }

    /// <summary>
    /// The override wins over the user-dirs text, $HOME is replaced by the home path, and an entry
    /// that is just the home folder counts as unset and gives Pictures.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", null, "/home/u/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/pics\"\n", null, "/data/pics")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", null, "/home/u/Pictures")]
    [InlineData(null, null, "/home/u/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/tmp/shots", "/tmp/shots")]
    public void The_pictures_folder_comes_from_the_user_dirs(string? userDirs, string? overrideDir, string expected)
    {
        Assert.Equal(expected, Screenshots.ResolvePicturesFolder("/home/u", userDirs, overrideDir));
    }

    [Fact]
    public void Screenshot_names_carry_the_title_and_time_and_never_overwrite()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var when = new DateTime(2025, 3, 4, 5, 6, 7);
            string first = Screenshots.NewFilePath(dir, "Raptor Rails", when);
            // The first file has to exist on disk before the second name is asked for, since the
            // same title and second only get " (2)" when the plain name is taken.
            File.WriteAllText(first, "x");
            string second = Screenshots.NewFilePath(dir, "Raptor Rails", when);
            string odd = Screenshots.NewFilePath(dir, "a/b", when);

            Assert.Equal("Raptor Rails 2025-03-04 05.06.07.png", Path.GetFileName(first));
            Assert.Equal("Raptor Rails 2025-03-04 05.06.07 (2).png", Path.GetFileName(second));
            // The slash in "a/b" must not open a subfolder: the file still lies directly in the
            // given folder.
            Assert.Equal(dir, Path.GetDirectoryName(odd));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A match needs the digits after the prefix, so "screenshot.png" is not taken for an automatic
    /// capture.
    /// </summary>
    [Theory]
    [InlineData("/work/screenshot000.png", true)]
    [InlineData("screenrec012.gif", true)]
    [InlineData("/home/u/Pictures/Raptor Rails 2025.png", false)]
    [InlineData("screenshot.png", false)]
    public void Raylibs_own_F12_captures_are_recognised(string path, bool auto)
    {
        Assert.Equal(auto, Engine.Render.Gpu.RaylibBridge.IsRaylibAutoCapture(path));
    }
}

public class DisplayProbeTests
{
    [Fact]
    public void A_display_that_does_not_answer_is_reported_not_crashed_on()
    {
        // The X11 probe is checked on Linux; elsewhere the test returns early and passes.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string? why = Engine.Render.Gpu.DisplayProbe.CheckX11(":987");

        Assert.NotNull(why);
    }

    [WindowFact]
    public void The_test_display_answers_with_OpenGL()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Null(Engine.Render.Gpu.DisplayProbe.CheckX11(Environment.GetEnvironmentVariable("DISPLAY")!));
    }
}
