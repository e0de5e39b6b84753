using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Timing;
using RaptorRails.Core;

namespace RaptorRails.Host;

/// <summary>
/// Frame-time and memory figures of a run (--stats FILE, --benchmark): each frame's time in
/// milliseconds and the bytes the game thread allocated in it, kept in fixed chunks so recording
/// itself adds nothing to a frame. The frames of the title or level card, while the first scene is
/// built behind it a part a frame (a window only), are the build, not the game: they count for the
/// frames, the frame rate and the worst frame but not for the percentiles, so a build spread over
/// forty frames weighs on them as little as one built in a single frame did. The first
/// <see cref="WarmUpFrames"/> frames after them (the first scene, the JIT) count for the frame times
/// but not for the allocation figures, which are about steady play. The start-up figure runs from the
/// process's launch to the end of the first frame.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 120;

    private const int ChunkSize = 4096;

    private readonly List<float[]> times = new();
    private readonly List<int[]> allocs = new();
    private readonly List<float[]>[] parts = [new(), new(), new()];
    private int partCount;
    private double drawCallSum;
    private double triangleSum;
    private int count;
    private long steadyBytes;
    private long steadyFrames;
    private long allocatingFrames;
    private long maxFrameBytes;
    private long peakGcHeap;
    private double startupMs = -1;
    private int loadingFrames;
    private double loadingMs;
    private double loadingMaxMs;
    private double runStart = -1;
    private double playStart = -1;
    private double worstAfterStart;
    private double worstAfterRunStart;

    // the worst frame after the start, and a slow frame waiting for its parts, for the log
    private SlowFrame worstFrame;
    private SlowFrame pendingSlow;
    private int slowLines;
    private int overBudgetAfterStart;

    // collections, their pauses and the game thread's compiling, at the end of this frame and the one before
    private ProcessSample sample;
    private ProcessSample lastSample;

    /// <summary>Frames count for the worst after start once play has run this long (seconds of the game's unscaled time).</summary>
    public const double SettleSeconds = 1;

    /// <summary>Frames after the start slower than this are written to the log, with their parts.</summary>
    public const double SlowFrameMs = 10;

    /// <summary>At most this many slow-frame lines a run, so a slow machine does not fill the log.</summary>
    public const int SlowLinesLimit = 200;

    /// <summary>A frame at 60 Hz.</summary>
    public const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>Frames recorded.</summary>
    public int Count => count;

    /// <summary>Records one frame: its time in milliseconds and the bytes allocated during it.</summary>
    public void Add(double milliseconds, long allocatedBytes, bool loading = false)
    {
        if (startupMs < 0)
        {
            startupMs = StartupTimeline.SinceLaunchMs();
        }

        if (loading)
        {
            loadingFrames++;
            loadingMs += milliseconds;
            loadingMaxMs = Math.Max(loadingMaxMs, milliseconds);
            return;
        }

        FlushSlow();
        TrackPlay(milliseconds, allocatedBytes);
        int chunk = count / ChunkSize;
        if (chunk == times.Count)
        {
            times.Add(new float[ChunkSize]);
            allocs.Add(new int[ChunkSize]);
        }

        int i = count % ChunkSize;
        times[chunk][i] = (float)milliseconds;
        allocs[chunk][i] = (int)Math.Min(allocatedBytes, int.MaxValue);
        if (count >= WarmUpFrames)
        {
            steadyFrames++;
            steadyBytes += allocatedBytes;
            if (allocatedBytes > 0)
            {
                allocatingFrames++;
            }

            if (allocatedBytes > maxFrameBytes)
            {
                maxFrameBytes = allocatedBytes;
            }
        }

        count++;
        if ((count & 63) == 0)
        {
            SamplePeak();
        }
    }

    /// <summary>
    /// Records the parts of one window frame after the warm-up: updating, drawing (handing the
    /// frame to GL) and presenting (software GL rasterises while presenting), with the 3-D view's
    /// draw calls and triangles.
    /// </summary>
    public void AddParts(double updateMs, double drawMs, double presentMs, int drawCalls, long triangles)
    {
        if (worstFrame.Frame == count - 1)
        {
            worstFrame = worstFrame with { UpdateMs = updateMs, DrawMs = drawMs, PresentMs = presentMs, HasParts = true };
        }

        if (pendingSlow.Frame == count - 1 && pendingSlow.Ms > 0)
        {
            pendingSlow = pendingSlow with { UpdateMs = updateMs, DrawMs = drawMs, PresentMs = presentMs, HasParts = true };
            FlushSlow();
        }

        if (count <= WarmUpFrames)
        {
            return;
        }

        int chunk = partCount / ChunkSize;
        if (chunk == parts[0].Count)
        {
            foreach (List<float[]> list in parts)
            {
                list.Add(new float[ChunkSize]);
            }
        }

        int i = partCount % ChunkSize;
        parts[0][chunk][i] = (float)updateMs;
        parts[1][chunk][i] = (float)drawMs;
        parts[2][chunk][i] = (float)presentMs;
        drawCallSum += drawCalls;
        triangleSum += triangles;
        partCount++;
    }

    /// <summary>
    /// The worst frame once play has run for <see cref="SettleSeconds"/> of the game's unscaled
    /// time: play starts when the level first enters <see cref="eGAME_STATE.GamePlay"/>; in a run
    /// without a level, when the run starts.
    /// </summary>
    private void TrackPlay(double milliseconds, long allocatedBytes)
    {
        lastSample = sample;
        sample = ProcessSample.Take();
        double now = Time.UnscaledTime;
        if (runStart < 0)
        {
            runStart = now;
        }

        if (now - runStart >= SettleSeconds)
        {
            worstAfterRunStart = Math.Max(worstAfterRunStart, milliseconds);
        }

        if (playStart < 0)
        {
            if (GlobalVariables.mGameState == eGAME_STATE.GamePlay)
            {
                playStart = now;
            }

            return;
        }

        if (now - playStart >= SettleSeconds)
        {
            var frame = new SlowFrame(count, milliseconds, allocatedBytes, now - playStart, GlobalVariables.mGameState)
            {
                Collections = sample.Collections - lastSample.Collections,
                DeepestGeneration = sample.Gen2 > lastSample.Gen2 ? 2 : sample.Gen1 > lastSample.Gen1 ? 1 : 0,
                GcPauseMs = sample.GcPauseMs - lastSample.GcPauseMs,
                JitMethods = sample.JitMethods - lastSample.JitMethods,
                JitMs = sample.JitMs - lastSample.JitMs,
            };
            if (milliseconds > FrameBudgetMs)
            {
                overBudgetAfterStart++;
            }

            if (milliseconds > worstAfterStart)
            {
                worstAfterStart = milliseconds;
                worstFrame = frame;
            }

            if (milliseconds > SlowFrameMs && slowLines < SlowLinesLimit)
            {
                pendingSlow = frame;
            }
        }
    }

    /// <summary>Writes the slow frame waiting for its parts (a headless frame has none).</summary>
    private void FlushSlow()
    {
        if (pendingSlow.Ms <= 0)
        {
            return;
        }

        slowLines++;
        Log.Info($"slow frame: {pendingSlow}{(slowLines == SlowLinesLimit ? " (no more slow frames are logged this run)" : "")}");
        pendingSlow = default;
    }

    private double PartMedian(int part)
    {
        var all = new float[partCount];
        for (int k = 0; k < partCount; k++)
        {
            all[k] = parts[part][k / ChunkSize][k % ChunkSize];
        }

        Array.Sort(all);
        return Percentile(all, 0.5);
    }

    private void SamplePeak()
    {
        long heap = GC.GetTotalMemory(false);
        if (heap > peakGcHeap)
        {
            peakGcHeap = heap;
        }
    }

    /// <summary>The figures so far.</summary>
    public StatsReport Report(double unscaledSeconds)
    {
        SamplePeak();
        var all = new float[count];
        for (int k = 0; k < count; k++)
        {
            all[k] = times[k / ChunkSize][k % ChunkSize];
        }

        double total = 0;
        foreach (float t in all)
        {
            total += t;
        }

        // no level was played: the worst frame after the run's first second
        double worst = playStart < 0 ? worstAfterRunStart : worstAfterStart;
        FlushSlow();
        if (worstFrame.Ms > 0)
        {
            Log.Info($"stats: worst frame after the start: {worstFrame}; {overBudgetAfterStart} frames after the start over {FrameBudgetMs:0.0} ms");
        }

        Array.Sort(all);
        long peakWorkingSet;
        using (Process self = Process.GetCurrentProcess())
        {
            self.Refresh();
            peakWorkingSet = self.PeakWorkingSet64;
        }

        return new StatsReport
        {
            Frames = count + loadingFrames,
            LoadingFrames = loadingFrames,
            Seconds = unscaledSeconds,
            MedianMs = Percentile(all, 0.5),
            P95Ms = Percentile(all, 0.95),
            P99Ms = Percentile(all, 0.99),
            MaxMs = Math.Max(all.Length > 0 ? all[^1] : 0, loadingMaxMs),
            WorstMsAfterStart = worst,
            StartupMs = Math.Max(0, startupMs),
            Fps = total + loadingMs > 0 ? (count + loadingFrames) / ((total + loadingMs) / 1000.0) : 0,
            SteadyFrames = steadyFrames,
            AllocatedBytesPerFrame = steadyFrames > 0 ? (double)steadyBytes / steadyFrames : 0,
            AllocatingFrames = allocatingFrames,
            MaxAllocatedBytesInAFrame = maxFrameBytes,
            PeakWorkingSetBytes = peakWorkingSet,
            PeakManagedHeapBytes = peakGcHeap,
            GcCollections = GC.CollectionCount(0),
            PartFrames = partCount,
            MedianUpdateMs = PartMedian(0),
            MedianDrawMs = PartMedian(1),
            MedianPresentMs = PartMedian(2),
            DrawCallsPerFrame = partCount > 0 ? drawCallSum / partCount : 0,
            TrianglesPerFrame = partCount > 0 ? triangleSum / partCount : 0,
        };
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    public static double Percentile(float[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}

/// <summary>One frame after the start for the log: when it came, what it cost and in which state the game was.</summary>
internal readonly record struct SlowFrame(int Frame, double Ms, long Bytes, double PlaySeconds, eGAME_STATE State)
{
    public double UpdateMs { get; init; }

    public double DrawMs { get; init; }

    public double PresentMs { get; init; }

    public bool HasParts { get; init; }

    /// <summary>Collections during the frame, the deepest generation collected and the time the runtime was paused for them.</summary>
    public int Collections { get; init; }

    public int DeepestGeneration { get; init; }

    public double GcPauseMs { get; init; }

    /// <summary>Methods the game thread compiled during the frame, and the time that took.</summary>
    public long JitMethods { get; init; }

    public double JitMs { get; init; }

    public override string ToString()
    {
        string head = string.Create(CultureInfo.InvariantCulture, $"frame {Frame}, {Ms:0.00} ms, {Bytes} B allocated, {PlaySeconds:0.00} s into play, state {State}");
        string parts = HasParts ? string.Create(CultureInfo.InvariantCulture, $", update {UpdateMs:0.00} ms, draw {DrawMs:0.00} ms, present {PresentMs:0.00} ms") : "";
        return head + parts + string.Create(
            CultureInfo.InvariantCulture,
            $"; {Collections} collections (deepest gen {DeepestGeneration}) pausing {GcPauseMs:0.00} ms, {JitMethods} methods compiled in {JitMs:0.00} ms");
    }
}

/// <summary>The runtime's counters a slow frame is compared by: collections, their pauses, the game thread's compiling. Taking one allocates nothing.</summary>
internal readonly record struct ProcessSample(int Collections, int Gen1, int Gen2, double GcPauseMs, long JitMethods, double JitMs)
{
    public static ProcessSample Take() => new(
        GC.CollectionCount(0),
        GC.CollectionCount(1),
        GC.CollectionCount(2),
        GC.GetTotalPauseDuration().TotalMilliseconds,
        System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
        System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
}

/// <summary>What --stats writes.</summary>
public sealed record StatsReport
{
    public long Frames { get; init; }

    /// <summary>Frames of the card while the first scene was built behind it (in <see cref="Frames"/>, not in the percentiles).</summary>
    public long LoadingFrames { get; init; }

    public double Seconds { get; init; }

    public double MedianMs { get; init; }

    public double P95Ms { get; init; }

    public double P99Ms { get; init; }

    public double MaxMs { get; init; }

    /// <summary>The worst frame after the first second of play (0 when play never ran that long).</summary>
    public double WorstMsAfterStart { get; init; }

    /// <summary>From the launch of the process to the end of the first frame the window showed.</summary>
    public double StartupMs { get; init; }

    public double Fps { get; init; }

    /// <summary>Frames after the warm-up, over which the allocation figures are taken.</summary>
    public long SteadyFrames { get; init; }

    public double AllocatedBytesPerFrame { get; init; }

    public long AllocatingFrames { get; init; }

    public long MaxAllocatedBytesInAFrame { get; init; }

    public long PeakWorkingSetBytes { get; init; }

    public long PeakManagedHeapBytes { get; init; }

    /// <summary>Generation-0 collections during the run.</summary>
    public int GcCollections { get; init; }

    /// <summary>Window frames after the warm-up whose parts were recorded (0 headless).</summary>
    public long PartFrames { get; init; }

    public double MedianUpdateMs { get; init; }

    public double MedianDrawMs { get; init; }

    public double MedianPresentMs { get; init; }

    /// <summary>Mean draw calls of the 3-D view a frame.</summary>
    public double DrawCallsPerFrame { get; init; }

    /// <summary>Mean triangles the 3-D view sent a frame.</summary>
    public double TrianglesPerFrame { get; init; }

    /// <summary>The report as an indented JSON object with snake_case names.</summary>
    public string ToJson() => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("frames", Frames);
        w.WriteNumber("loading_frames", LoadingFrames);
        w.WriteNumber("seconds", Math.Round(Seconds, 4));
        w.WriteNumber("median_ms", Math.Round(MedianMs, 4));
        w.WriteNumber("p95_ms", Math.Round(P95Ms, 4));
        w.WriteNumber("p99_ms", Math.Round(P99Ms, 4));
        w.WriteNumber("max_ms", Math.Round(MaxMs, 4));
        w.WriteNumber("worst_ms_after_start", Math.Round(WorstMsAfterStart, 4));
        w.WriteNumber("startup_ms", Math.Round(StartupMs, 1));
        w.WriteNumber("fps", Math.Round(Fps, 2));
        w.WriteNumber("steady_frames", SteadyFrames);
        w.WriteNumber("allocated_bytes_per_frame", Math.Round(AllocatedBytesPerFrame, 2));
        w.WriteNumber("allocating_frames", AllocatingFrames);
        w.WriteNumber("max_allocated_bytes_in_a_frame", MaxAllocatedBytesInAFrame);
        w.WriteNumber("peak_working_set_bytes", PeakWorkingSetBytes);
        w.WriteNumber("peak_managed_heap_bytes", PeakManagedHeapBytes);
        w.WriteNumber("gc_collections", GcCollections);
        if (PartFrames > 0)
        {
            w.WriteNumber("median_update_ms", Math.Round(MedianUpdateMs, 4));
            w.WriteNumber("median_draw_ms", Math.Round(MedianDrawMs, 4));
            w.WriteNumber("median_present_ms", Math.Round(MedianPresentMs, 4));
            w.WriteNumber("draw_calls_per_frame", Math.Round(DrawCallsPerFrame, 1));
            w.WriteNumber("triangles_per_frame", Math.Round(TrianglesPerFrame, 0));
        }
        w.WriteEndObject();
    });

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Frames} frames, median {MedianMs:0.###} ms, p95 {P95Ms:0.###} ms, p99 {P99Ms:0.###} ms, {Fps:0.#} fps, {AllocatedBytesPerFrame:0.#} B allocated a frame");
}
