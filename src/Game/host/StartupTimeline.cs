using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;

namespace RaptorRails.Host;

/// <summary>
/// Where the time before the first frame goes: the run marks each stage of its start (the runtime's
/// own start up to the first line of the game, the game's parts, the store, the window...) and the
/// whole goes to the log in one line once the first frame has been shown, as milliseconds after the
/// process was launched.
/// </summary>
internal static class StartupTimeline
{
    private static readonly List<(string What, double At)> Marks = new();
    private static DateTime launchedUtc;
    private static bool known;
    private static bool written;

    /// <summary>Milliseconds from the process's launch to now (0 when the system does not say when it was launched).</summary>
    public static double SinceLaunchMs()
    {
        if (!known)
        {
            known = true;
            try
            {
                using Process self = Process.GetCurrentProcess();
                launchedUtc = self.StartTime.ToUniversalTime();
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                launchedUtc = DateTime.MinValue;
            }
        }

        return launchedUtc == DateTime.MinValue ? 0 : Math.Max(0, (DateTime.UtcNow - launchedUtc).TotalMilliseconds);
    }

    /// <summary>Starts a new run's timeline (a process may run the game more than once, in tests).</summary>
    public static void Begin()
    {
        lock (Marks)
        {
            Marks.Clear();
            written = false;
        }

        Mark("runtime");
    }

    /// <summary>Notes that the stage <paramref name="what"/> has just ended.</summary>
    public static void Mark(string what)
    {
        double at = SinceLaunchMs();
        lock (Marks)
        {
            Marks.Add((what, at));
        }
    }

    /// <summary>Writes the timeline to the log once, with the first frame as its last stage.</summary>
    public static void FirstFrameShown(Engine.Hosting.FrameTiming timing)
    {
        if (written)
        {
            return;
        }

        written = true;
        Mark(timing.Frame > 0
            ? string.Create(CultureInfo.InvariantCulture, $"first frame (update {timing.UpdateMs:0} ms, drawing {timing.DrawMs:0} ms, presenting {timing.PresentMs:0} ms)")
            : "first frame");
        Log.Info(Describe());
    }

    /// <summary>"start-up: runtime 150 ms, modules 12 ms, ...; the first frame shown 452 ms after launch".</summary>
    internal static string Describe()
    {
        var text = new StringBuilder("start-up:");
        double last = 0;
        lock (Marks)
        {
            for (int i = 0; i < Marks.Count; i++)
            {
                (string what, double at) = Marks[i];
                text.Append(i == 0 ? " " : ", ").Append(what).Append(' ').Append(Ms(at - last)).Append(" ms");
                last = at;
            }
        }

        text.Append("; the first frame shown ").Append(Ms(last)).Append(" ms after launch");
        return text.ToString();
    }

    private static string Ms(double ms) => Math.Round(ms).ToString("0", CultureInfo.InvariantCulture);
}
