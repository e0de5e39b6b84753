using System.Globalization;
using System.Text;
using Engine.Core;

namespace RaptorRails.Autopilot;

/// <summary>
/// What the bot's run took: the seconds of driving (the countdown's time) of each stretch, start to
/// first station and station to station, written to the log when each stop is made and when the
/// level ends. The level files' stretch times are set from these.
/// </summary>
internal sealed class DriveLog
{
    private readonly List<float> segments = new();
    private string file = string.Empty;
    private float current;
    private float standing;

    /// <summary>Seconds of each finished stretch.</summary>
    public IReadOnlyList<float> Segments => segments;

    public void Begin(string fileName, int stations)
    {
        file = fileName;
        segments.Clear();
        current = 0f;
        standing = 0f;
    }

    /// <summary>Driving time of the stretch under way.</summary>
    public void Driving(float dt) => current += dt;

    public void Standing(float dt) => standing += dt;

    public void Stopped(int station, float at)
    {
        segments.Add(current);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"autopilot: {file}: station {station + 1} reached after {current:0.0} s of driving (stretch {segments.Count}), at {at:0.0} m"));
        current = 0f;
    }

    public void Ended(bool complete)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"autopilot: {file}: level {(complete ? "complete" : "failed")}; stretches:");
        foreach (float s in segments)
        {
            sb.Append(CultureInfo.InvariantCulture, $" {s:0.0}");
        }

        sb.Append(CultureInfo.InvariantCulture, $" s; {standing:0.0} s at stations");
        Log.Info(sb.ToString());
    }
}
