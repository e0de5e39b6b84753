using System.Numerics;

namespace Engine.Tween;

/// <summary>
/// A path through a list of points, either a Catmull-Rom curve that passes through every point or
/// straight segments, sampled by arc length so that equal steps of progress cover equal distance.
/// The buffers are kept and reused, so rebuilding a path of the same size allocates nothing.
/// </summary>
public sealed class SplinePath
{
    private const int SamplesPerCurvedSegment = 16;

    private Vector3[] points = new Vector3[8];
    private float[] cumulative = new float[8];
    private int count;
    private int samples;
    private bool built;

    /// <summary>A curve through the points (true) or straight lines between them (false).</summary>
    public bool Curved { get; set; } = true;

    public int PointCount => count;

    /// <summary>Length of the path in world units (after <see cref="Build"/>).</summary>
    public float Length { get; private set; }

    public Vector3 this[int index] => points[index];

    public void Clear()
    {
        count = 0;
        built = false;
        Length = 0f;
    }

    public void Add(Vector3 point)
    {
        if (count == points.Length)
        {
            Array.Resize(ref points, points.Length * 2);
        }

        points[count++] = point;
        built = false;
    }

    public void Set(ReadOnlySpan<Vector3> source)
    {
        Clear();
        for (int i = 0; i < source.Length; i++)
        {
            Add(source[i]);
        }
    }

    /// <summary>Measures the path; call after the points are in.</summary>
    public void Build()
    {
        int segments = Math.Max(0, count - 1);
        int per = Curved ? SamplesPerCurvedSegment : 1;
        samples = segments * per;
        if (cumulative.Length < samples + 1)
        {
            Array.Resize(ref cumulative, samples + 1);
        }

        cumulative[0] = 0f;
        Vector3 prev = count > 0 ? points[0] : Vector3.Zero;
        for (int k = 1; k <= samples; k++)
        {
            Vector3 p = AtParameter(k / (float)samples);
            cumulative[k] = cumulative[k - 1] + Vector3.Distance(prev, p);
            prev = p;
        }

        Length = samples > 0 ? cumulative[samples] : 0f;
        built = true;
    }

    /// <summary>The point at a fraction 0..1 of the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        if (!built)
        {
            Build();
        }

        if (count == 0)
        {
            return Vector3.Zero;
        }

        if (count == 1 || Length <= 0f)
        {
            return points[0];
        }

        t = t < 0f ? 0f : (t > 1f ? 1f : t);
        float target = t * Length;
        int lo = 0;
        int hi = samples;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= target)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = cumulative[hi] - cumulative[lo];
        float f = span > 1e-9f ? (target - cumulative[lo]) / span : 0f;
        return AtParameter((lo + f) / samples);
    }

    /// <summary>The direction of travel at a fraction t, looking <paramref name="lookAhead"/> of the length ahead.</summary>
    public Vector3 Direction(float t, float lookAhead)
    {
        lookAhead = Math.Clamp(lookAhead, 0.0001f, 1f);
        t = t < 0f ? 0f : (t > 1f ? 1f : t);
        float a = MathF.Min(t, 1f - lookAhead);
        return Evaluate(a + lookAhead) - Evaluate(a);
    }

    /// <summary>The point at a raw parameter 0..1 spread evenly over the segments (not by length).</summary>
    public Vector3 AtParameter(float u)
    {
        int segments = count - 1;
        if (segments <= 0)
        {
            return count == 1 ? points[0] : Vector3.Zero;
        }

        float x = Math.Clamp(u, 0f, 1f) * segments;
        int i = Math.Min((int)x, segments - 1);
        float f = x - i;
        Vector3 p1 = points[i];
        Vector3 p2 = points[i + 1];
        if (!Curved)
        {
            return Vector3.Lerp(p1, p2, f);
        }

        // the end tangents mirror the neighbouring point, so the curve starts and ends on the path
        Vector3 p0 = i > 0 ? points[i - 1] : p1 + (p1 - p2);
        Vector3 p3 = i + 2 < count ? points[i + 2] : p2 + (p2 - p1);
        float f2 = f * f;
        float f3 = f2 * f;
        return 0.5f * ((2f * p1) + ((p2 - p0) * f) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * f2) + (((3f * p1) - p0 - (3f * p2) + p3) * f3));
    }
}
