using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>
/// Gives memory back once a scene is built. A build makes tens of megabytes of short-lived
/// garbage (mesh builders, placement lists), and the heaps keep the room it took long after: the
/// managed heap keeps its regions committed and the C heap (where the graphics driver keeps its
/// buffers) keeps the freed pages. Right after a scene has been swapped in, one compacting
/// collection that hands its free regions back and, on Linux, a trim of the C heap's free pages
/// bring the process down to what the scene holds. It costs a few milliseconds in the frame that
/// swaps the scene, which is a loading frame.
/// </summary>
public static class MemoryRelease
{
    private static bool trimUnavailable;

    /// <summary>Collects and trims after a scene load; logs what it gave back.</summary>
    public static void AfterSceneLoad() => Release("the scene load");

    /// <summary>
    /// The same in the middle of a long build, once its most wasteful part is done, so the garbage
    /// of that part is gone before the next parts (and the GPU's copies) add theirs.
    /// </summary>
    public static void DuringBuild(string part) => Release(part);

    private static void Release(string what)
    {
        long started = Stopwatch.GetTimestamp();
        long before = Environment.WorkingSet;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
        long after = Environment.WorkingSet;
        Log.Info($"memory: {(before - after) / (1024.0 * 1024.0):0.0} MB given back after {what} in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms; working set {after / (1024.0 * 1024.0):0} MB");
    }

    private static void TrimNativeHeap()
    {
        if (trimUnavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl has no trim): the pages stay with the C heap
            trimUnavailable = true;
            Log.Info($"memory: the C heap cannot be trimmed here ({e.GetType().Name})");
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
