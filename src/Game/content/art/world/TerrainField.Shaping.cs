using System.Numerics;
using Engine.Core;
using Engine.Render;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>The parts of the ground's height: meadows and hills, the line's bed and ditches, platforms, roads, cuttings and rivers.</summary>
public sealed partial class TerrainField
{
    // ---- the parts of the height ----------------------------------------------------------

    /// <summary>Meadows near the line, hills rising towards the edge of the valley.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private float Ambient(float x, float z, float d)
    {
        float meadow = (meadowNoise.Fractal(x / 80f, z / 80f, 2) - 0.5f) * 4f * SmoothStep(12f, 70f, d);
        float rise = SmoothStep(30f, 250f, d);
        float valley = hillsAmplitude * rise * (0.3f + (0.7f * rise)) * (0.4f + (1.2f * hillNoise.Fractal(x / 260f, z / 260f, 3)));
        float knolls = (3f + (8f * hills)) * (hillNoise.Fractal((x / 70f) + 7f, (z / 70f) - 3f, 2) - 0.4f) * SmoothStep(30f, 110f, d);
        return meadow + valley + knolls;
    }

    /// <summary>
    /// The height the land takes its level from: the nearest track's, blended with other tracks at
    /// a similar distance so two lines at different heights never leave a step between them.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private float BlendedTrackHeight(float x, float z, in SegmentHit nearest)
    {
        const float reach = 60f;
        const float cap = 130f;
        if (nearest.Distance > cap - 10f)
        {
            return nearest.Y;
        }

        tracks.Within(x, z, MathF.Min(nearest.Distance + reach, cap), near);
        Span<float> best = stackalloc float[Math.Max(1, chains.Count)];
        Span<float> heights = stackalloc float[Math.Max(1, chains.Count)];
        best.Fill(float.MaxValue);
        foreach (SegmentHit h in near)
        {
            if (h.Owner < best.Length && h.Distance < best[h.Owner])
            {
                best[h.Owner] = h.Distance;
                heights[h.Owner] = h.Y;
            }
        }

        float sum = 0f;
        float total = 0f;
        for (int c = 0; c < best.Length; c++)
        {
            if (best[c] == float.MaxValue)
            {
                continue;
            }

            float fade = c == nearest.Owner ? 1f : (1f - Math.Clamp((best[c] - nearest.Distance) / reach, 0f, 1f)) * (1f - SmoothStep(cap - 40f, cap - 10f, best[c]));
            float w = fade / ((best[c] * best[c]) + 25f);
            sum += heights[c] * w;
            total += w;
        }

        return total > 0f ? sum / total : nearest.Y;
    }

    /// <summary>The track's own ground: a ditch beside the ballast, level out to <see cref="FlatWidth"/>, blending out by <see cref="FlatBlendEnd"/>.</summary>
    private void FlattenToTracks(ref float h)
    {
        // farthest first, so the nearest track has the last word
        for (int i = closest.Count - 1; i >= 0; i--)
        {
            SegmentHit hit = closest[i];
            float target = hit.Y + DitchProfile(hit.Distance);
            float w = 1f - SmoothStep(FlatWidth, FlatBlendEnd, hit.Distance);
            h += (target - h) * w;
        }
    }

    /// <summary>
    /// Fills <see cref="closest"/> with the nearest point of each chain within <paramref name="reach"/>,
    /// nearest first (the index answers every segment in reach; only each chain's closest counts).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void NearestPerChain(float x, float z, float reach)
    {
        tracks.Within(x, z, reach, near);
        closest.Clear();
        foreach (SegmentHit hit in near)
        {
            int k = -1;
            for (int i = 0; i < closest.Count; i++)
            {
                if (closest[i].Owner == hit.Owner)
                {
                    k = i;
                    break;
                }
            }

            if (k < 0)
            {
                closest.Add(hit);
            }
            else if (hit.Distance < closest[k].Distance)
            {
                closest[k] = hit;
            }
        }

        closest.Sort((a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>Ground under the centre line by distance from it: the ditch, then level grass.</summary>
    public static float DitchProfile(float d) => -BedDrop + ((BedDrop - MeadowDrop) * SmoothStep(3.6f, FlatWidth, d));

    /// <summary>Behind a platform the ground comes up to just under its top, so the platform sits in a bank, not on a wall.</summary>
    private void RaiseToPlatforms(ref float h)
    {
        if (platforms.Count == 0)
        {
            return;
        }

        foreach (SegmentHit hit in closest)
        {
            foreach ((int chain, float from, float to, float side, float back) in platforms)
            {
                if (hit.Owner != chain || hit.S < from - 12f || hit.S > to + 12f || hit.Side * side < 0f)
                {
                    continue;
                }

                // beyond the platform's ends the bank draws back from the line as it falls away
                float beyond = MathF.Max(0f, MathF.Max(from - hit.S, hit.S - to));
                // the bank begins under the platform's back half, far enough out that the ground the
                // lattice draws between there and the line stays under the ballast
                float start = StationArt.PlatformEdge + 3.5f + (beyond * 0.9f);
                float along = 1f - SmoothStep(0f, 12f, beyond);
                float across = SmoothStep(start, start + 3f, hit.Distance) * (1f - SmoothStep(back + 4f, back + 15f, hit.Distance));
                float target = hit.Y + StationArt.PlatformHeight - 0.15f;
                float w = along * across;
                if (target > h)
                {
                    h += (target - h) * w;
                }
            }
        }
    }

    private void FlattenToRoads(ref float h, float x, float z)
    {
        if (!roadIndex.Nearest(x, z, 30f, out SegmentHit hit))
        {
            return;
        }

        RoadCourse road = roads[hit.Owner];
        float half = road.Width * 0.5f;
        float w = 1f - SmoothStep(half + 1.2f, half + 10f, hit.Distance);
        if (w <= 0f)
        {
            return;
        }

        float target = hit.Y - 0.08f;

        // off the tarmac the fill stays under the ballast, so the track does not sink into the verge
        if (hit.Distance > half + 0.5f && closest.Count > 0 && closest[0].Distance < 3f)
        {
            target = MathF.Min(target, closest[0].Y + TrackArt.BallastTop - 0.1f);
        }

        h += (target - h) * w;
    }

    private void RaiseCuttings(ref float h, float x, float z)
    {
        if (cuttings.Count == 0)
        {
            return;
        }

        NearestPerChain(x, z, CuttingReach);
        foreach (SegmentHit hit in closest)
        {
            foreach ((int chain, float from, float to, bool left, bool right) in cuttings)
            {
                if (hit.Owner != chain || hit.S < from - 25f || hit.S > to + 25f)
                {
                    continue;
                }

                if ((hit.Side > 0f && !right) || (hit.Side < 0f && !left))
                {
                    continue;
                }

                float along = SmoothStep(from - 25f, from + 10f, hit.S) * (1f - SmoothStep(to - 10f, to + 25f, hit.S));
                float wall = 9f + (3f * detailNoise.Sample(x / 14f, z / 14f));
                // the bank starts more than a lattice cell's diagonal out from the ballast's edge, so the
                // ground the lattice interpolates under the track is never lifted by it
                float rise = SmoothStep(CuttingFoot, CuttingFoot + 4f, hit.Distance) * (1f - SmoothStep(30f, CuttingReach, hit.Distance)) * wall * along;
                h = MathF.Max(h, hit.Y - MeadowDrop + rise);
            }
        }
    }

    private void CarveRivers(ref float h, float x, float z, float protectedHeight)
    {
        if (!riverIndex.Nearest(x, z, 80f, out SegmentHit hit))
        {
            return;
        }

        RiverCourse r = rivers[hit.Owner];
        float taper = r.TaperAt(hit.S);
        float half = r.Width * 0.5f * taper;
        float bank = r.Bank * MathF.Max(taper, 0.4f);
        float dr = hit.Distance;
        float carved;
        if (dr <= half)
        {
            float k = half > 0.01f ? dr / half : 1f;
            carved = r.WaterY - (1.4f * (1f - (0.6f * k * k)) * taper) - 0.1f;
        }
        else if (dr < half + bank)
        {
            float t = SmoothStep(0f, 1f, (dr - half) / bank);
            carved = (r.WaterY - 0.5f) + ((h - (r.WaterY - 0.5f)) * t);
        }
        else
        {
            return;
        }

        if (carved >= h)
        {
            return;
        }

        // a track that is not on a bridge keeps its ground even where a river runs close
        float keep = 0f;
        if (tracks.Nearest(x, z, 16f, out SegmentHit t2) && !OnBridge(t2.Owner, t2.S))
        {
            keep = 1f - SmoothStep(5f, 14f, t2.Distance);
            float fromSpan = SpanDistance(t2.Owner, t2.S);
            keep *= SmoothStep(0f, 8f, fromSpan);
        }

        float carvedOrKept = carved + ((protectedHeight - carved) * keep);
        h = MathF.Min(h, carvedOrKept);
    }

    /// <summary>Metres along a chain from <paramref name="at"/> to the nearest bridge end (large when no bridge is on the chain).</summary>
    private float SpanDistance(int chain, float at)
    {
        float best = 1000f;
        foreach ((int c, float from, float to) in bridges)
        {
            if (c != chain)
            {
                continue;
            }

            float d = at < from ? from - at : (at > to ? at - to : 0f);
            best = MathF.Min(best, d);
        }

        return best;
    }
}
