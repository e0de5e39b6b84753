/*
 * Tests the font lookup by pointing FontLibrary.FindFace at small shell scripts that take the
 * place of the matching program. Each test has its own temporary directory, created in the
 * constructor and deleted with its contents in Dispose.
 */
using System.Diagnostics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The window asks fontconfig for its faces; a program that never answers must not hold the window up.</summary>
public class FontLookupTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rr-fc-" + Guid.NewGuid().ToString("N")[..12]);

    public FontLookupTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Program(string body)
    {
        string path = Path.Combine(dir, "fc-match-" + Guid.NewGuid().ToString("N")[..6]);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
        {
            // The script is started directly, so it needs the execute bit, which a newly written
            // file does not have.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }

    /// <summary>
    /// Three ways to hang: no output, a path printed before hanging, and a background child that
    /// inherits the output and can keep it open after the shell itself has ended.
    /// </summary>
    [Theory]
    [InlineData("sleep 20")]
    [InlineData("printf /nowhere/face; sleep 20")]
    [InlineData("sleep 20 & wait")]
    public void A_lookup_that_never_answers_times_out(string body)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var clock = Stopwatch.StartNew();
        string? face = FontLibrary.FindFace("sans", Program(body), timeoutMs: 500);
        Assert.Null(face);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the lookup took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void A_lookup_that_answers_gives_the_face()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string ttf = Path.Combine(dir, "face.ttf");
        File.WriteAllBytes(ttf, new byte[] { 0, 1, 0, 0 });
        Assert.Equal(ttf, FontLibrary.FindFace("sans", Program($"printf '%s' '{ttf}'"), timeoutMs: 5000));
    }
}
