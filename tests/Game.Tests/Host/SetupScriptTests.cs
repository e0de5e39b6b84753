/*
 * Runs scripts/setup.sh under bash with a folder of small fake tools placed first on the PATH, so
 * a test decides what the script finds on the machine. Each test supplies the shell bodies of
 * fc-list and dpkg, and Run writes the others itself. The outcome is read from the exit code, the
 * two output streams and a marker file that the fake apt-get leaves behind.
 */
using System.Diagnostics;
using Game.Tests.LevelFormat;

namespace Game.Tests.Host;

/// <summary>scripts/setup.sh against stand-in system tools: it installs only what is missing and never fails the run.</summary>
public class SetupScriptTests
{
    private static (int Code, string Stdout, string Stderr, bool AptCalled) Run(TempDir d, string fcList, string dpkg)
    {
        string bin = d.File("bin");
        Directory.CreateDirectory(bin);
        string marker = d.File("apt-called");
        void Tool(string name, string body)
        {
            string path = Path.Combine(bin, name);
            File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Tool("fc-list", fcList);
        Tool("dpkg", dpkg);
        // Prints the user ID of root, whoever runs the tests.
        Tool("id", "echo 0");
        // Leaves proof of the call, then fails, so nothing is ever installed.
        Tool("apt-get", $"touch '{marker}'\nexit 100");
        Tool("xvfb-run", "exit 0");
        Tool("Xvfb", "exit 0");
        Tool("xdpyinfo", "exit 0");
        Tool("fc-match", "exit 0");

        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(LevelPaths.Repo, "scripts", "setup.sh"));
        // The fake tools win because their folder comes first; the rest of the PATH still supplies
        // touch, seq and sed.
        psi.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs, since a full pipe that nobody reads would
        // block it.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60000), "setup.sh did not finish");
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result, File.Exists(marker));
    }

    [Fact]
    public void A_font_that_is_there_is_found_however_long_the_font_list()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var d = new TempDir();

        // the font comes first and the list goes on far past a pipe's buffer, so a reader that stops early breaks the pipe
        var r = Run(d, "echo '/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf: DejaVu Sans:style=Book'\nseq 1 300000 | sed 's/^/\\/usr\\/share\\/fonts\\/other\\/Font/'", "exit 0");

        Assert.True(r.Code == 0, $"exit {r.Code}: {r.Stdout} {r.Stderr}");
        Assert.False(r.AptCalled, "the package manager was called with everything present: " + r.Stdout);
        // With nothing to install the script must also stay silent.
        Assert.Equal("", r.Stdout + r.Stderr);
    }

    [Fact]
    public void Packages_that_cannot_be_installed_are_named_and_the_run_goes_on()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var d = new TempDir();
        // An empty font list and a failing dpkg make everything look missing, so apt-get is called
        // and fails with 100, yet the script must exit with 0.
        var r = Run(d, "exit 0", "exit 1");

        Assert.True(r.Code == 0, $"exit {r.Code}: {r.Stdout} {r.Stderr}");
        Assert.True(r.AptCalled);
        Assert.Contains("could not install", r.Stderr);
        Assert.Contains("fonts-dejavu-core", r.Stderr);
    }
}
