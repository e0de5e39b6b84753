using System.Diagnostics;

namespace Engine.Scene;

/// <summary>
/// Times a build made in steps (see <see cref="SceneManager.RegisterSteps"/>) by the work of its
/// steps alone: the frames drawn between the steps are not counted.
/// </summary>
public static class StepTimer
{
    /// <summary>Yields <paramref name="steps"/> as they come and then hands <paramref name="spentMs"/> the milliseconds spent in them.</summary>
    public static IEnumerable<float> Time(IEnumerable<float> steps, Action<double> spentMs)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(spentMs);
        long spent = 0;
        using IEnumerator<float> parts = steps.GetEnumerator();
        while (true)
        {
            long started = Stopwatch.GetTimestamp();
            bool more = parts.MoveNext();
            spent += Stopwatch.GetTimestamp() - started;
            if (!more)
            {
                break;
            }

            yield return parts.Current;
        }

        spentMs(spent * 1000.0 / Stopwatch.Frequency);
    }
}
