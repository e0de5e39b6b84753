using System.Diagnostics;

namespace Game.Tests.Host;

/// <summary>What a run of the game printed and returned.</summary>
internal sealed record GameResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\nstdout: {Stdout}\nstderr: {Stderr}";
}

/// <summary>
/// Runs the built game (RaptorRails.dll, copied beside this test assembly by the project
/// reference) as a child process, so every run has its own process-wide state.
/// </summary>
internal static class GameProcess
{
    public static string Dll
    {
        get
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "RaptorRails.dll");
            Assert.True(File.Exists(dll), $"RaptorRails.dll is not beside the tests in {AppContext.BaseDirectory}");
            return dll;
        }
    }

    /// <summary>Runs the game with these arguments and waits (at most <paramref name="timeoutSeconds"/>).</summary>
    public static GameResult Run(IEnumerable<string> args, int timeoutSeconds = 120, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env != null)
        {
            foreach (KeyValuePair<string, string?> kv in env)
            {
                if (kv.Value == null)
                {
                    psi.Environment.Remove(kv.Key);
                }
                else
                {
                    psi.Environment[kv.Key] = kv.Value;
                }
            }
        }

        using var p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }

        p.WaitForExit();
        return new GameResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static GameResult Run(params string[] args) => Run((IEnumerable<string>)args);
}

/// <summary>A fresh folder under the temp folder, removed on dispose.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rr-host-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
