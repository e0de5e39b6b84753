using System.Numerics;

namespace RaptorRails.Content.Art.World;

/// <summary>The nearest point of an indexed segment to a query point, measured on the ground.</summary>
public struct SegmentHit
{
    /// <summary>Ground distance from the query point.</summary>
    public float Distance;

    /// <summary>Index of the segment in the order it was added.</summary>
    public int Segment;

    /// <summary>Fraction along the segment of the nearest point.</summary>
    public float T;

    /// <summary>Height of the segment at the nearest point.</summary>
    public float Y;

    /// <summary>Who the segment belongs to (a chain, a road, a river).</summary>
    public int Owner;

    /// <summary>The owner's distance along itself at the nearest point (metres along a chain).</summary>
    public float S;

    /// <summary>Which side the query point lies on: positive to the right of the segment's direction.</summary>
    public float Side;
}

/// <summary>
/// Line segments on the ground (x, z) filed in a grid of square cells, for the questions the scenery
/// asks thousands of times while it is built: how far is the nearest track, is this spot clear of
/// every road, platform and sight line. Add segments, then <see cref="Build"/>, then query.
/// </summary>
public sealed class SegmentIndex
{
    private readonly List<Seg> segs = new();
    private float cell;
    private Vector2 origin;
    private int nx;
    private int nz;
    private int[] cellStart = Array.Empty<int>();
    private int[] cellItems = Array.Empty<int>();
    private float maxRadius;
    private int[] stamp = Array.Empty<int>();
    private int stampNow;

    public int Count => segs.Count;

    public bool IsBuilt { get; private set; }

    /// <summary>
    /// Adds a segment from <paramref name="a"/> to <paramref name="b"/> (heights kept for
    /// <see cref="SegmentHit.Y"/>) with a clearance <paramref name="radius"/>, an owner id and the
    /// owner's distances along itself at both ends.
    /// </summary>
    public int Add(Vector3 a, Vector3 b, float radius = 0f, int owner = 0, float sa = 0f, float sb = 0f)
    {
        if (IsBuilt)
        {
            throw new InvalidOperationException("The index is built; add every segment before Build.");
        }

        segs.Add(new Seg
        {
            A = new Vector2(a.X, a.Z),
            B = new Vector2(b.X, b.Z),
            YA = a.Y,
            YB = b.Y,
            Radius = MathF.Max(0f, radius),
            Owner = owner,
            SA = sa,
            SB = sb,
        });
        return segs.Count - 1;
    }

    /// <summary>Adds a polyline as consecutive segments with the same radius and owner.</summary>
    public void AddPolyline(IReadOnlyList<Vector3> points, float radius, int owner)
    {
        float s = 0f;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            float len = Vector2.Distance(new Vector2(points[i].X, points[i].Z), new Vector2(points[i + 1].X, points[i + 1].Z));
            Add(points[i], points[i + 1], radius, owner, s, s + len);
            s += len;
        }
    }

    /// <summary>Files the segments in cells of <paramref name="cellSize"/> metres.</summary>
    public void Build(float cellSize = 24f)
    {
        cell = MathF.Max(1f, cellSize);
        IsBuilt = true;
        if (segs.Count == 0)
        {
            nx = nz = 0;
            return;
        }

        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (Seg s in segs)
        {
            min = Vector2.Min(min, Vector2.Min(s.A, s.B) - new Vector2(s.Radius));
            max = Vector2.Max(max, Vector2.Max(s.A, s.B) + new Vector2(s.Radius));
            maxRadius = MathF.Max(maxRadius, s.Radius);
        }

        origin = min - new Vector2(cell);
        nx = (int)MathF.Ceiling((max.X - origin.X) / cell) + 2;
        nz = (int)MathF.Ceiling((max.Y - origin.Y) / cell) + 2;
        var counts = new int[(nx * nz) + 1];
        ForEachCell(segs, (c, _) => counts[c]++);
        cellStart = new int[(nx * nz) + 1];
        for (int i = 0; i < nx * nz; i++)
        {
            cellStart[i + 1] = cellStart[i] + counts[i];
        }

        cellItems = new int[cellStart[nx * nz]];
        var fill = new int[nx * nz];
        ForEachCell(segs, (c, i) => cellItems[cellStart[c] + fill[c]++] = i);
        stamp = new int[segs.Count];
    }

    /// <summary>The nearest segment within <paramref name="maxDistance"/>; false when none is that near.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Nearest(float x, float z, float maxDistance, out SegmentHit hit)
    {
        hit = default;
        hit.Distance = float.MaxValue;
        if (nx == 0)
        {
            return false;
        }

        var p = new Vector2(x, z);
        int cx = (int)MathF.Floor((x - origin.X) / cell);
        int cz = (int)MathF.Floor((z - origin.Y) / cell);
        int rings = (int)MathF.Ceiling(maxDistance / cell) + 1;
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int r = 0; r <= rings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                int gz = cz + dz;
                if ((uint)gz >= (uint)nz)
                {
                    continue;
                }

                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    int gx = cx + dx;
                    if ((uint)gx < (uint)nx)
                    {
                        int c = (gz * nx) + gx;
                        for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                        {
                            int i = cellItems[k];
                            float d2 = DistanceSquared(segs[i], p, out float t);
                            if (d2 < best)
                            {
                                best = d2;
                                found = true;
                                hit.Segment = i;
                                hit.T = t;
                            }
                        }
                    }

                    if (r == 0)
                    {
                        break;
                    }
                }
            }

            // every cell of the next ring lies at least r cells away
            if (found && best <= (r * cell) * (r * cell))
            {
                break;
            }
        }

        if (!found)
        {
            return false;
        }

        Fill(ref hit, p, MathF.Sqrt(best));
        return true;
    }

    /// <summary>Every segment whose nearest point lies within <paramref name="distance"/> of (x, z), each once.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Within(float x, float z, float distance, List<SegmentHit> into)
    {
        into.Clear();
        if (nx == 0)
        {
            return;
        }

        stampNow++;
        var p = new Vector2(x, z);
        int x0 = Math.Max(0, (int)MathF.Floor((x - distance - origin.X) / cell));
        int x1 = Math.Min(nx - 1, (int)MathF.Floor((x + distance - origin.X) / cell));
        int z0 = Math.Max(0, (int)MathF.Floor((z - distance - origin.Y) / cell));
        int z1 = Math.Min(nz - 1, (int)MathF.Floor((z + distance - origin.Y) / cell));
        float d2max = distance * distance;
        for (int gz = z0; gz <= z1; gz++)
        {
            for (int gx = x0; gx <= x1; gx++)
            {
                int c = (gz * nx) + gx;
                for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                {
                    int i = cellItems[k];
                    if (stamp[i] == stampNow)
                    {
                        continue;
                    }

                    stamp[i] = stampNow;
                    float d2 = DistanceSquared(segs[i], p, out float t);
                    if (d2 <= d2max)
                    {
                        var h = new SegmentHit { Segment = i, T = t };
                        Fill(ref h, p, MathF.Sqrt(d2));
                        into.Add(h);
                    }
                }
            }
        }
    }

    /// <summary>True when (x, z) lies within some segment's own radius plus <paramref name="extra"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Blocks(float x, float z, float extra = 0f)
    {
        if (nx == 0)
        {
            return false;
        }

        float reach = maxRadius + extra;
        var p = new Vector2(x, z);
        int x0 = Math.Max(0, (int)MathF.Floor((x - reach - origin.X) / cell));
        int x1 = Math.Min(nx - 1, (int)MathF.Floor((x + reach - origin.X) / cell));
        int z0 = Math.Max(0, (int)MathF.Floor((z - reach - origin.Y) / cell));
        int z1 = Math.Min(nz - 1, (int)MathF.Floor((z + reach - origin.Y) / cell));
        for (int gz = z0; gz <= z1; gz++)
        {
            for (int gx = x0; gx <= x1; gx++)
            {
                int c = (gz * nx) + gx;
                for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                {
                    Seg s = segs[cellItems[k]];
                    float r = s.Radius + extra;
                    if (DistanceSquared(s, p, out _) < r * r)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private void Fill(ref SegmentHit hit, Vector2 p, float distance)
    {
        Seg s = segs[hit.Segment];
        hit.Distance = distance;
        hit.Y = s.YA + ((s.YB - s.YA) * hit.T);
        hit.Owner = s.Owner;
        hit.S = s.SA + ((s.SB - s.SA) * hit.T);
        Vector2 ab = s.B - s.A;
        Vector2 ap = p - s.A;
        hit.Side = (ab.X * ap.Y) - (ab.Y * ap.X) >= 0f ? 1f : -1f;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static float DistanceSquared(in Seg s, Vector2 p, out float t)
    {
        Vector2 ab = s.B - s.A;
        float len2 = ab.LengthSquared();
        t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - s.A, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, s.A + (ab * t));
    }

    private void ForEachCell(List<Seg> list, Action<int, int> action)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Seg s = list[i];
            Vector2 lo = Vector2.Min(s.A, s.B) - new Vector2(s.Radius);
            Vector2 hi = Vector2.Max(s.A, s.B) + new Vector2(s.Radius);
            int x0 = Math.Clamp((int)MathF.Floor((lo.X - origin.X) / cell), 0, nx - 1);
            int x1 = Math.Clamp((int)MathF.Floor((hi.X - origin.X) / cell), 0, nx - 1);
            int z0 = Math.Clamp((int)MathF.Floor((lo.Y - origin.Y) / cell), 0, nz - 1);
            int z1 = Math.Clamp((int)MathF.Floor((hi.Y - origin.Y) / cell), 0, nz - 1);
            for (int gz = z0; gz <= z1; gz++)
            {
                for (int gx = x0; gx <= x1; gx++)
                {
                    action((gz * nx) + gx, i);
                }
            }
        }
    }

    private struct Seg
    {
        public Vector2 A;
        public Vector2 B;
        public float YA;
        public float YB;
        public float Radius;
        public int Owner;
        public float SA;
        public float SB;
    }
}
