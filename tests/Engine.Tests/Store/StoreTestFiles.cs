using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Store;

/// <summary>Temporary folders, the fixture folder and the StoreKiller writer for the store tests.</summary>
internal static class StoreTestFiles
{
    private static readonly object BuildGate = new();

    /// <summary>A fresh empty folder under the temp folder, removed by the caller's Dispose.</summary>
    public static TempFolder NewFolder() => new();

    /// <summary>tests/fixtures/store in the checkout these tests were built from.</summary>
    public static string FixturePath(string name, [CallerFilePath] string here = "")
    {
        string tests = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
        return Path.Combine(tests, "fixtures", "store", name);
    }

    /// <summary>
    /// StoreKiller.dll built next to this test assembly's configuration; built when missing or
    /// carrying another build of the engine than these tests run against.
    /// </summary>
    public static string StoreKillerDll([CallerFilePath] string here = "")
    {
        lock (BuildGate)
        {
            var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = tfmDir.Name;
            string config = tfmDir.Parent!.Name;
            string[] candidates =
            {
                // RR_BUILD_ROOT layout: ROOT/bin/Engine.Tests/CONFIG/TFM
                Path.Combine(tfmDir.Parent!.Parent!.Parent!.FullName, "StoreKiller", config, tfm, "StoreKiller.dll"),
                // in-tree layout: tests/Engine.Tests/bin/CONFIG/TFM
                Path.Combine(tfmDir.Parent!.Parent!.Parent!.Parent!.FullName, "StoreKiller", "bin", config, tfm, "StoreKiller.dll"),
            };
            string engine = Path.Combine(AppContext.BaseDirectory, "RaptorRails.Engine.dll");
            string? found = Fresh(candidates, engine);
            if (found != null)
            {
                return found;
            }

            string project = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "StoreKiller", "StoreKiller.csproj"));
            var psi = new ProcessStartInfo("dotnet", $"build \"{project}\" -c {config} -nologo -v q")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using Process build = Process.Start(psi)!;
            string output = build.StandardOutput.ReadToEnd() + build.StandardError.ReadToEnd();
            build.WaitForExit();
            Assert.True(build.ExitCode == 0, "building StoreKiller failed:\n" + output);

            // the engine may have moved on since these tests were built; the writer built now is the one to use
            return candidates.FirstOrDefault(File.Exists) ?? throw new FileNotFoundException("StoreKiller.dll not found after building it", candidates[0]);
        }
    }

    private static string? Fresh(string[] candidates, string engine)
    {
        foreach (string c in candidates)
        {
            string theirEngine = Path.Combine(Path.GetDirectoryName(c)!, "RaptorRails.Engine.dll");
            if (File.Exists(c) && File.Exists(theirEngine) && File.ReadAllBytes(theirEngine).AsSpan().SequenceEqual(File.ReadAllBytes(engine)))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Starts the writer: <paramref name="mode"/> "pairs", "batch" or "add" (see tests/StoreKiller).</summary>
    public static Process StartKiller(string db, string prefix, int count = -1, string mode = "pairs")
    {
        string args = $"exec \"{StoreKillerDll()}\" \"{db}\" {prefix} {count} {mode}";
        var psi = new ProcessStartInfo("dotnet", args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }

    public sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rr-store-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, true);
            }
            catch (IOException)
            {
                // a killed writer's files may linger a moment; the temp folder is cleaned by the system
            }
        }
    }
}
