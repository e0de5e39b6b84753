/*
 * Checks that a link leaves the game only as one argument to the desktop's opener, and that an
 * address outside the settings goes nowhere. OpenerTests works in process: ServicesRig swaps in a
 * starter that collects each ProcessStartInfo without running it, while two tests parse a settings
 * text and scan the source tree with no rig. It sits in the World collection because the rig
 * replaces static state that tests running side by side would overwrite. OpenerWindowTests runs
 * the built game with a recording script first on the PATH, so a real process start is covered
 * too.
 */
using System.Runtime.CompilerServices;
using RaptorRails.Services;

namespace Game.Tests.Services;

/// <summary>Links open only through the desktop's opener with an argument list, and only the addresses the settings name.</summary>
[Collection("World")]
public sealed class OpenerTests
{
    [Fact]
    public void The_opener_gets_the_address_as_its_one_argument_and_no_shell()
    {
        using var rig = new ServicesRig();
        rig.Host.OpenSocialPage();
        var info = Assert.Single(rig.Started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Equal(["https://rr.test/social"], info.ArgumentList);
        // ProcessStartInfo has two ways to pass arguments, and Process.Start throws when both are
        // filled; the address belongs in the list, where it needs no quoting.
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData("https://rr.test/elsewhere")]          // not in the settings
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://rr.test/social; rm -rf ~")]
    [InlineData("")]
    public void Addresses_the_settings_do_not_name_are_refused(string url)
    {
        using var rig = new ServicesRig();
        Assert.False(LinkOpener.Open(url));
        Assert.Empty(rig.Started);
        Assert.Empty(rig.Links);
    }

    [Fact]
    public void A_settings_file_cannot_name_anything_but_web_addresses()
    {
        ServiceSettings s = ServiceSettingsFile.Parse(new ServiceSettings(), "{\"socialPageUrl\": \"ftp://rr.test/x\"}", out string? error);
        Assert.Contains("\"socialPageUrl\"", error);
        Assert.Equal("", s.socialPageUrl);
    }

    [Fact]
    public void Nothing_in_the_game_starts_a_process_but_the_opener_and_nothing_uses_a_shell()
    {
        string src = SourceRoot();
        var offenders = new List<string>();
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Build folders are matched with a separator on both sides, so a folder called cabin
            // is still scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            string text = File.ReadAllText(file);
            bool starts = text.Contains("Process.Start", StringComparison.Ordinal) || text.Contains("ProcessStartInfo", StringComparison.Ordinal);
            bool inGame = file.StartsWith(Path.Combine(src, "Game"), StringComparison.Ordinal);
            // Starting a process counts only inside Game and outside LinkOpener.cs; the three
            // shell marks count in every scanned file, LinkOpener.cs too.
            if ((starts && inGame && !file.EndsWith("LinkOpener.cs", StringComparison.Ordinal))
                || text.Contains("UseShellExecute = true", StringComparison.Ordinal)
                || text.Contains("\"/bin/sh\"", StringComparison.Ordinal)
                || text.Contains("\"cmd.exe\"", StringComparison.Ordinal))
            {
                offenders.Add(Path.GetRelativePath(src, file));
            }
        }

        Assert.Empty(offenders);
    }

    /// <summary>
    /// The compiler fills in here with this source's path; three steps up from
    /// tests/Game.Tests/Services lie the root and its src, so the sources must still be where they
    /// were built.
    /// </summary>
    private static string SourceRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src"));
}

/// <summary>The desktop's opener as the game starts it in its window: a stand-in opener first on the PATH writes down what it was given.</summary>
public sealed class OpenerWindowTests
{
    [Fact]
    public void The_game_starts_the_opener_with_the_address_as_its_only_argument()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return; // the stand-in opener is a shell script for xdg-open; the window needs a display
        }

        using var d = new Game.Tests.Host.TempDir();
        string bin = d.File("bin");
        Directory.CreateDirectory(bin);
        string record = d.File("opened.txt");
        string spy = Path.Combine(bin, "xdg-open");
        // Each argument gets its own line and end closes the call, so an address split in two
        // would give three lines instead of two.
        File.WriteAllText(spy, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\nprintf 'end\\n' >> '{record}'\n");
        File.SetUnixFileMode(spy, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(d.File("s.txt"), "1 tap Like\n");

        Game.Tests.Host.GameResult r = Game.Tests.Host.GameProcess.Run(
            ["--scene", "Services", "--seconds", "3", "--script", d.File("s.txt"), "--data-dir", d.File("data")],
            120,
            new Dictionary<string, string?> { ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH") });
        Assert.True(r.ExitCode == 0, r.ToString());
        // The opener is a process of its own and may write after the game has exited, so the
        // record gets up to 50 waits of 100 ms, five seconds in all.
        for (int i = 0; i < 50 && !File.Exists(record); i++)
        {
            Thread.Sleep(100);
        }

        Assert.True(File.Exists(record), "the opener was not started");
        Assert.Equal(["https://raptorrails.example/social", "end"], File.ReadAllLines(record));
    }
}
