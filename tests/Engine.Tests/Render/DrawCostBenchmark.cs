/*
 * Measures frame times and draw calls for the same 500 cubes drawn in different ways, with an
 * empty scene as the baseline. The test calls Measure once per mode; Measure resets the shared
 * static state, builds the scene, runs a window without vertical sync and returns the median, the
 * 99th percentile and the draw count. Sun and camera are the same in every mode, so differences
 * come from the cubes alone.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Xunit.Abstractions;

namespace Engine.Tests.Render;

/// <summary>
/// Draw-cost figures at 1280x720, rerunnable:
/// RR_BENCH=1 xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Engine.Tests -c Release --filter DrawCostBenchmark --logger "console;verbosity=detailed"
/// 500 cubes drawn one by one, merged into one mesh, and instanced; medians of 240 frames.
/// </summary>
[Collection("World")]
public class DrawCostBenchmark
{
    private readonly ITestOutputHelper output;

    public DrawCostBenchmark(ITestOutputHelper output) => this.output = output;

    public sealed class BenchFactAttribute : FactAttribute
    {
        public BenchFactAttribute()
        {
            // The skip reason is set while the attribute is constructed, so the variables must be
            // in the environment before the test runner starts.
            if (Environment.GetEnvironmentVariable("RR_BENCH") != "1")
            {
                Skip = "Benchmark: set RR_BENCH=1 to run it.";
            }
            else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Skip = "Benchmark needs a display (xvfb-run).";
            }
        }
    }

    [BenchFact]
    public void Cubes_separate_merged_and_instanced()
    {
        foreach (string mode in new[] { "empty", "separate", "merged", "instanced" })
        {
            (double median, double p99, int draws) = Measure(mode, 500);
            output.WriteLine($"{mode,-10} median {median,6:0.00} ms  p99 {p99,6:0.00} ms  draw calls {draws}");
        }
    }

    private static (double Median, double P99, int Draws) Measure(string mode, int cubes)
    {
        World.Reset();
        FrameLoop.Reset();
        DrawLayers.Clear();
        RenderSettings.Reset();
        Application.ResetQuit();
        Mesh cube = MeshKit.Box(new Vector3(0.6f), new Color32(200, 80, 60));
        var root = new GameObject("Cubes");
        if (mode == "instanced")
        {
            InstancedRenderer ir = root.AddComponent<InstancedRenderer>();
            ir.Mesh = cube;
            for (int i = 0; i < cubes; i++)
            {
                ir.Add(Matrix4x4.CreateTranslation(Place(i)));
            }
        }
        else if (mode != "empty")
        {
            for (int i = 0; i < cubes; i++)
            {
                var go = new GameObject("Cube", root.Transform);
                go.Transform.LocalPosition = Place(i);
                go.AddComponent<MeshRenderer>().Mesh = cube;
            }

            // Merging comes after the loop because Combine works on the children already under the
            // root.
            if (mode == "merged")
            {
                StaticBatching.Combine(root);
            }
        }

        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(-50f, 30f, 0f);
        var cam = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 12f, 18f);
        cam.Transform.Forward = Vector3.Normalize(new Vector3(0f, -12f, -18f));
        cam.AddComponent<Camera>();
        var times = new List<double>();
        int draws = 0;
        using (var host = new WindowHost("Draw cost", new WindowOptions { VSync = false }))
        {
            host.FrameTimed = t =>
            {
                // The first 20 frames are left out as warm-up; stopping at 260 leaves 240 samples.
                if (t.Frame > 20)
                {
                    times.Add(t.TotalMs);
                }
            };
            host.Run(() => host.FrameCount >= 260);
            // The count is read before the host is disposed and belongs to the last frames drawn,
            // not to the whole run.
            draws = SceneRenderer.Shared.DrawCalls;
        }

        times.Sort();
        // With 240 sorted samples the median is index 120 and the 99th percentile is index 237,
        // from 237.6 cut down.
        return (times[times.Count / 2], times[(int)(times.Count * 0.99)], draws);
    }

    /// <summary>
    /// Lays cubes out 25 to a row, one unit apart: 0 goes to (-12, 0, -10), 25 starts the next row
    /// at (-12, 0, -9) and 499 ends at (12, 0, 9).
    /// </summary>
    private static Vector3 Place(int i) => new((i % 25) - 12f, 0f, (i / 25) - 10f);
}
