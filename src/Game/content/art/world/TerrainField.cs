using System.Numerics;
using Engine.Core;
using Engine.Render;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The shape of the land around a level's line: a valley a few hundred metres wide that follows
/// every chain, flat under the track bed and the platforms (the ground sits half a metre under the
/// centre line, in a shallow ditch beside the ballast), gentle meadows near the line and hills
/// rising towards the edge, rivers carved under their bridges, roads levelled across the line and
/// rock walls along the cuttings. Heights are worked out once on a lattice of
/// <see cref="LatticeStep"/> metres; <see cref="HeightAt"/> answers with the same triangles the
/// terrain mesh draws, so whatever stands on it stands on what the player sees.
/// </summary>
public sealed partial class TerrainField
{
    /// <summary>The land reaches this far from the nearest track.</summary>
    public const float CorridorHalfWidth = 260f;

    /// <summary>Spacing of the height lattice (and of the terrain mesh's vertices).</summary>
    public const float LatticeStep = 6f;

    /// <summary>How far under the centre line (the rail heads) the ground beside the ballast lies.</summary>
    public const float BedDrop = 0.6f;

    /// <summary>How far under the centre line the level meadow beside the line lies.</summary>
    public const float MeadowDrop = 0.3f;

    /// <summary>Metres from the centre line where a cutting's bank starts to rise: the ballast's half width and a lattice cell's diagonal.</summary>
    public const float CuttingFoot = 2.3f + (LatticeStep * 1.42f);

    /// <summary>Metres from the centre line where a cutting's bank has eased back into the land.</summary>
    public const float CuttingReach = 55f;

    /// <summary>Within this distance of a track the ground is the track's, whatever the hills do.</summary>
    public const float FlatWidth = 8f;

    /// <summary>Beyond this distance the ground is the hills' own.</summary>
    public const float FlatBlendEnd = 24f;

    /// <summary>Depth of a river's water under the track at its crossing.</summary>
    public const float WaterDrop = 3.2f;

    /// <summary>Road surfaces keep the crossing's height this far out, so road traffic drives on them.</summary>
    public const float RoadLevelReach = 100f;

    private const float Margin = CorridorHalfWidth + 140f;

    private readonly LoadedLevel level;
    private readonly List<TrackChain> chains = new();
    private readonly SegmentIndex tracks = new();
    private readonly SegmentIndex riverIndex = new();
    private readonly SegmentIndex roadIndex = new();
    private readonly List<(int Chain, float From, float To)> bridges = new();
    private readonly List<RiverCourse> rivers = new();
    private readonly List<RoadCourse> roads = new();
    private readonly List<(int Chain, float From, float To, bool Left, bool Right)> cuttings = new();
    private readonly List<(int Chain, float From, float To, float Side, float Back)> platforms = new();
    private readonly ValueNoise meadowNoise;
    private readonly ValueNoise hillNoise;
    private readonly ValueNoise detailNoise;
    private readonly float hillsAmplitude;
    private readonly float hills;
    private readonly List<SegmentHit> near = new();
    private readonly List<SegmentHit> closest = new();
    private readonly float[] lattice;
    private readonly Vector2 latticeOrigin;
    private readonly int latticeX;
    private readonly int latticeZ;

    /// <summary>
    /// Works out the land of <paramref name="level"/>. Draws its noise from <see cref="Rng"/>, so
    /// make it inside the scenery's <see cref="SceneryRandom"/>.
    /// </summary>
    public TerrainField(LoadedLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        this.level = level;
        SceneryDef scenery = level.Data.Scenery;
        hills = Math.Clamp(scenery.Hills, 0f, 1f);
        hillsAmplitude = 10f + (60f * hills);
        meadowNoise = new ValueNoise();
        hillNoise = new ValueNoise();
        detailNoise = new ValueNoise();

        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (TrackChain c in level.Track.Chains)
        {
            int owner = chains.Count;
            chains.Add(c);
            List<Vector3> pts = Resample(c, 4f, out List<float> dist);
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                tracks.Add(pts[i], pts[i + 1], 0f, owner, dist[i], dist[i + 1]);
            }

            foreach (Vector3 p in pts)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }

        tracks.Build(40f);
        foreach (TrackRange b in scenery.Bridges)
        {
            int ci = ChainIndex(b.Chain);
            if (ci >= 0)
            {
                bridges.Add((ci, b.From, b.To));
            }
        }

        foreach (CuttingDef cut in scenery.Cuttings)
        {
            int ci = ChainIndex(cut.Range.Chain);
            if (ci >= 0)
            {
                cuttings.Add((ci, cut.Range.From, cut.Range.To, cut.Left, cut.Right));
            }
        }

        foreach (StationDef st in level.Data.Stations)
        {
            int ci = ChainIndex(st.Chain);
            if (ci >= 0)
            {
                foreach ((float from, float to, float side, float width) in StationArt.PlatformsOf(st, chains[ci]))
                {
                    platforms.Add((ci, from, to, side, StationArt.PlatformEdge + width));
                }
            }
        }

        if (min.X > max.X)
        {
            min = max = Vector2.Zero;
        }

        latticeOrigin = new Vector2(
            MathF.Floor((min.X - Margin) / LatticeStep) * LatticeStep,
            MathF.Floor((min.Y - Margin) / LatticeStep) * LatticeStep);
        latticeX = (int)MathF.Ceiling((max.X + Margin - latticeOrigin.X) / LatticeStep) + 1;
        latticeZ = (int)MathF.Ceiling((max.Y + Margin - latticeOrigin.Y) / LatticeStep) + 1;
        lattice = new float[latticeX * latticeZ];
        Array.Fill(lattice, float.NaN);

        foreach (RiverDef r in scenery.Rivers)
        {
            AddRiver(r);
        }

        riverIndex.Build(24f);
        foreach (HornZoneDef z in level.Data.HornZones)
        {
            if (z.Crossing is CrossingDef c)
            {
                AddCrossingRoad(z.Range.Chain, c);
            }
        }

        foreach (SignalDef s in level.Data.Signals)
        {
            if (s.Traffic is TrafficDef t)
            {
                foreach (VehicleDef v in t.Vehicles)
                {
                    AddPathRoad(v.Path);
                }
            }
        }

        roadIndex.Build(24f);
    }

    public LoadedLevel Level => level;

    /// <summary>The tracks as ground segments (owner: the chain's place in <see cref="Chains"/>).</summary>
    public SegmentIndex Tracks => tracks;

    public IReadOnlyList<TrackChain> Chains => chains;

    public IReadOnlyList<RiverCourse> Rivers => rivers;

    public IReadOnlyList<RoadCourse> Roads => roads;

    /// <summary>West-south corner of the lattice and its size in points (for the chunk grid).</summary>
    public Vector2 LatticeOrigin => latticeOrigin;

    public int LatticeCountX => latticeX;

    public int LatticeCountZ => latticeZ;

    /// <summary>The 0..1 hill setting of the level.</summary>
    public float Hills => hills;

    /// <summary>Smooth noise the vegetation shares with the ground colours (woods where the grass is dark).</summary>
    public ValueNoise Noise => detailNoise;

    /// <summary>The nearest track within <paramref name="maxDistance"/>.</summary>
    public bool NearestTrack(float x, float z, float maxDistance, out SegmentHit hit) => tracks.Nearest(x, z, maxDistance, out hit);

    /// <summary>Distance on the ground to the nearest track (or <paramref name="maxDistance"/> when none is nearer).</summary>
    public float TrackDistance(float x, float z, float maxDistance = Margin) =>
        tracks.Nearest(x, z, maxDistance, out SegmentHit h) ? h.Distance : maxDistance;

    /// <summary>Whether the stretch of <paramref name="chain"/> at <paramref name="at"/> is on a bridge.</summary>
    public bool OnBridge(int chain, float at)
    {
        foreach ((int c, float from, float to) in bridges)
        {
            if (c == chain && at >= from && at <= to)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The surface the terrain mesh draws at (x, z): the lattice's heights on its triangles.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float HeightAt(float x, float z)
    {
        float gx = (x - latticeOrigin.X) / LatticeStep;
        float gz = (z - latticeOrigin.Y) / LatticeStep;
        int i = Math.Clamp((int)MathF.Floor(gx), 0, latticeX - 2);
        int j = Math.Clamp((int)MathF.Floor(gz), 0, latticeZ - 2);
        float u = Math.Clamp(gx - i, 0f, 1f);
        float v = Math.Clamp(gz - j, 0f, 1f);
        float h00 = LatticeHeight(i, j);
        float h10 = LatticeHeight(i + 1, j);
        float h01 = LatticeHeight(i, j + 1);
        float h11 = LatticeHeight(i + 1, j + 1);
        if (((i + j) & 1) == 0)
        {
            // diagonal from (0,0) to (1,1)
            return v > u
                ? h00 + ((h11 - h01) * u) + ((h01 - h00) * v)
                : h00 + ((h10 - h00) * u) + ((h11 - h10) * v);
        }

        // diagonal from (0,1) to (1,0)
        return u + v <= 1f
            ? h00 + ((h10 - h00) * u) + ((h01 - h00) * v)
            : h11 + ((h01 - h11) * (1f - u)) + ((h10 - h11) * (1f - v));
    }

    /// <summary>The ground point under (x, z).</summary>
    public Vector3 Ground(float x, float z) => new(x, HeightAt(x, z), z);

    /// <summary>The lattice height at point (i, j), worked out the first time it is asked for.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float LatticeHeight(int i, int j)
    {
        i = Math.Clamp(i, 0, latticeX - 1);
        j = Math.Clamp(j, 0, latticeZ - 1);
        int k = (j * latticeX) + i;
        float h = lattice[k];
        if (float.IsNaN(h))
        {
            h = RawHeight(latticeOrigin.X + (i * LatticeStep), latticeOrigin.Y + (j * LatticeStep));
            lattice[k] = h;
        }

        return h;
    }

    /// <summary>The world position of lattice point (i, j).</summary>
    public Vector3 LatticePoint(int i, int j) =>
        new(latticeOrigin.X + (i * LatticeStep), LatticeHeight(i, j), latticeOrigin.Y + (j * LatticeStep));

    /// <summary>The height of the land at (x, z) worked out from scratch (the lattice samples this).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float RawHeight(float x, float z)
    {
        if (!tracks.Nearest(x, z, Margin + 400f, out SegmentHit nearest))
        {
            return 0f;
        }

        float d = nearest.Distance;
        float baseY = BlendedTrackHeight(x, z, nearest);
        float h = baseY + Ambient(x, z, d);

        // the ground the track lies on: a ditch beside the ballast, then level meadow
        if (d < FlatBlendEnd)
        {
            NearestPerChain(x, z, FlatBlendEnd);
            FlattenToTracks(ref h);
            RaiseToPlatforms(ref h);
        }
        else
        {
            closest.Clear();
        }

        float beforeRoads = h;
        FlattenToRoads(ref h, x, z);
        if (d < CuttingReach)
        {
            RaiseCuttings(ref h, x, z);
        }

        CarveRivers(ref h, x, z, beforeRoads);
        return h;
    }

    /// <summary>The land without the track's level ground, roads, cuttings or rivers: meadows and hills only.</summary>
    public float AmbientHeight(float x, float z)
    {
        if (!tracks.Nearest(x, z, Margin + 400f, out SegmentHit nearest))
        {
            return 0f;
        }

        return BlendedTrackHeight(x, z, nearest) + Ambient(x, z, nearest.Distance);
    }

    /// <summary>How far (x, z) is from the nearest river's centre, and that river (null when none within reach).</summary>
    public RiverCourse? NearestRiver(float x, float z, float reach, out float distance)
    {
        if (riverIndex.Nearest(x, z, reach, out SegmentHit h))
        {
            distance = h.Distance;
            return rivers[h.Owner];
        }

        distance = float.MaxValue;
        return null;
    }

    /// <summary>How far (x, z) is from the nearest road's centre (float.MaxValue when none within reach).</summary>
    public float RoadDistance(float x, float z, float reach)
    {
        return roadIndex.Nearest(x, z, reach, out SegmentHit h) ? h.Distance : float.MaxValue;
    }

    /// <summary>
    /// The colour of a face of the ground with its centre and normal: meadow greens that drift in
    /// patches, ochre earth in the ditches beside the line, sand on river banks, rock on steep faces.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public Color32 GroundColor(Vector3 centre, Vector3 normal)
    {
        float x = centre.X;
        float z = centre.Z;
        float steep = 1f - normal.Y;
        float jitter = (detailNoise.Hash((int)MathF.Floor(x * 0.73f), (int)MathF.Floor(z * 0.61f)) - 0.5f) * 0.08f;
        RiverCourse? river = NearestRiver(x, z, 40f, out float rd);
        if (river != null && centre.Y < river.WaterY + 0.45f)
        {
            return Shade(centre.Y < river.WaterY - 0.2f ? WorldPalette.RiverBed : WorldPalette.Sand, jitter);
        }

        if (river != null && rd < (river.Width * 0.5f) + 5f && centre.Y < river.WaterY + 1.6f)
        {
            return Shade(Color32.Lerp(WorldPalette.Sand, WorldPalette.GrassLight, 0.35f), jitter);
        }

        if (steep > 0.36f)
        {
            float rockMix = detailNoise.Sample(x * 0.05f, z * 0.05f);
            Color32 rock = Color32.Lerp(WorldPalette.Rock, WorldPalette.RockOchre, rockMix);
            return Shade(steep > 0.55f ? rock : Color32.Lerp(WorldPalette.Moss, rock, 0.6f), jitter);
        }

        float d = TrackDistance(x, z, 40f);
        if (d < 6f)
        {
            // a worn verge beside the ballast, only a little browner than the grass beyond
            return Shade(Color32.Lerp(WorldPalette.Grass, WorldPalette.Earth, d < 4f ? 0.4f : 0.2f), jitter);
        }

        if (RoadDistance(x, z, 20f) < 6f)
        {
            return Shade(WorldPalette.RoadVerge, jitter);
        }

        // meadow greens: large drifting patches, a few yellow-green meadows, darker under the woods
        float patch = meadowNoise.Fractal(x / 140f, z / 140f, 2);
        float woods = Woodland(x, z);
        Color32 grass = patch < 0.45f
            ? Color32.Lerp(WorldPalette.GrassDark, WorldPalette.Grass, patch / 0.45f)
            : Color32.Lerp(WorldPalette.Grass, WorldPalette.GrassLight, (patch - 0.45f) / 0.55f);
        float meadow = meadowNoise.Sample((x / 60f) + 40f, (z / 60f) - 13f);
        if (meadow > 0.68f)
        {
            grass = Color32.Lerp(grass, WorldPalette.Meadow, Math.Clamp((meadow - 0.68f) * 4f, 0f, 0.8f));
        }

        if (woods > 0.52f)
        {
            grass = Color32.Lerp(grass, WorldPalette.GrassDark, Math.Clamp((woods - 0.52f) * 5f, 0f, 0.7f));
        }

        if (steep > 0.2f)
        {
            grass = Color32.Lerp(grass, WorldPalette.Moss, (steep - 0.2f) * 2.5f);
        }

        return Shade(grass, jitter);
    }

    /// <summary>Small-scale patchiness, 0 to 1, for copses and hedgerows near the line.</summary>
    public float Copses(float x, float z) => meadowNoise.Fractal((x / 38f) - 71f, (z / 38f) + 23f, 2);

    /// <summary>How wooded a spot is, 0 (open meadow) to 1 (deep wood), for the vegetation.</summary>
    public float Woodland(float x, float z) => detailNoise.Fractal(x / 110f, z / 110f, 3);

    // ---- rivers and roads -----------------------------------------------------------------

    private void AddRiver(RiverDef def)
    {
        int ci = ChainIndex(def.Crossing.Chain);
        if (ci < 0)
        {
            return;
        }

        TrackChain chain = chains[ci];
        TrackPose pose = chain.PoseAt(def.Crossing.At);
        float halfSpan = 8f;
        foreach ((int c, float from, float to) in bridges)
        {
            if (c == ci && def.Crossing.At >= from && def.Crossing.At <= to)
            {
                halfSpan = MathF.Min(def.Crossing.At - from, to - def.Crossing.At);
            }
        }

        float angle = Math.Clamp(MathF.Abs(def.Angle), 10f, 170f);
        float sin = MathF.Sin(angle * Mathx.Deg2Rad);
        float width = Math.Clamp(def.Width, 2f, 80f);
        float bank = Math.Clamp((halfSpan * sin) - (width * 0.5f) - 1.5f, 4f, 24f);
        Vector3 dir = TrackPose.LevelDirection(pose.Heading + def.Angle);
        Vector3 side = new(-dir.Z, 0f, dir.X);
        float waterY = pose.Position.Y - WaterDrop;
        float wander = 6f + (width * 0.4f);

        // walk out both ways from the crossing, meandering once clear of the bridge, until the
        // river would come near another stretch of track or leaves the valley
        var halves = new List<Vector3>[2];
        for (int k = 0; k < 2; k++)
        {
            float sign = k == 0 ? 1f : -1f;
            var pts = new List<Vector3> { pose.Position with { Y = waterY } };
            for (float s = 10f; s <= CorridorHalfWidth + 160f; s += 10f)
            {
                float bend = wander * MathF.Sin((s - 30f) / 55f) * SmoothStep(30f, 90f, s);
                Vector3 p = pose.Position + (dir * (s * sign)) + (side * bend);
                if (tracks.Nearest(p.X, p.Z, (width * 0.5f) + bank + 12f, out SegmentHit th)
                    && !(th.Owner == ci && MathF.Abs(th.S - def.Crossing.At) < halfSpan + s + 10f))
                {
                    break;
                }

                pts.Add(p with { Y = waterY });
            }

            halves[k] = pts;
        }

        var course = new List<Vector3>();
        for (int i = halves[1].Count - 1; i >= 1; i--)
        {
            course.Add(halves[1][i]);
        }

        course.AddRange(halves[0]);
        if (course.Count < 2)
        {
            return;
        }

        var river = new RiverCourse(course, width, bank, waterY);
        int owner = rivers.Count;
        rivers.Add(river);
        for (int i = 0; i + 1 < course.Count; i++)
        {
            riverIndex.Add(course[i], course[i + 1], 0f, owner, river.Distances[i], river.Distances[i + 1]);
        }
    }

    private void AddCrossingRoad(string chainName, CrossingDef c)
    {
        int ci = ChainIndex(chainName);
        if (ci < 0)
        {
            return;
        }

        TrackPose pose = chains[ci].PoseAt(c.At);
        Vector3 dir = TrackPose.LevelDirection(pose.Heading + c.Angle);
        var pts = new List<Vector3>();
        const float reach = CorridorHalfWidth;
        for (float s = -reach; s <= reach + 0.01f; s += 8f)
        {
            Vector3 p = pose.Position + (dir * s);
            float level = SmoothStep(RoadLevelReach * 0.8f, RoadLevelReach + 40f, MathF.Abs(s));
            float ground = AmbientHeight(p.X, p.Z);
            p.Y = pose.Position.Y + ((ground - pose.Position.Y) * level);
            pts.Add(p);
        }

        AddRoad(new RoadCourse(pts, Math.Clamp(c.RoadWidth, 3f, 20f), pose.Position));
    }

    private void AddPathRoad(PathDef path)
    {
        List<Vector3> pts = level.Track.Resolve(path);
        if (pts.Count < 2)
        {
            return;
        }

        // run on a little past both ends so the vehicles do not start and stop at the road's edge
        Vector3 first = pts[0] + (Vector3.Normalize(pts[0] - pts[1]) * 20f);
        Vector3 last = pts[^1] + (Vector3.Normalize(pts[^1] - pts[^2]) * 20f);
        var list = new List<Vector3> { first };
        list.AddRange(pts);
        list.Add(last);
        AddRoad(new RoadCourse(list, 6f, null));
    }

    private void AddRoad(RoadCourse road)
    {
        int owner = roads.Count;
        roads.Add(road);
        for (int i = 0; i + 1 < road.Points.Count; i++)
        {
            roadIndex.Add(road.Points[i], road.Points[i + 1], road.Width * 0.5f, owner);
        }
    }

    private int ChainIndex(string name)
    {
        for (int i = 0; i < chains.Count; i++)
        {
            if (chains[i].Name == name)
            {
                return i;
            }
        }

        return string.IsNullOrEmpty(name) && chains.Count > 0 ? 0 : -1;
    }

    /// <summary>A chain's centre line with points at most <paramref name="step"/> apart on the ground, and their distances along it.</summary>
    internal static List<Vector3> Resample(TrackChain c, float step, out List<float> dist)
    {
        var pts = new List<Vector3>();
        dist = new List<float>();
        ReadOnlySpan<Vector3> src = c.Points;
        ReadOnlySpan<float> d = c.Distances;
        float lastAt = -1f;
        for (int i = 0; i < src.Length; i++)
        {
            bool keep = i == 0 || i == src.Length - 1 || d[i] - lastAt >= step - 1e-3f;
            if (!keep)
            {
                continue;
            }

            // long straights are cut into steps too, so chunked art has points to split at
            if (pts.Count > 0 && d[i] - lastAt > step)
            {
                int n = (int)MathF.Ceiling((d[i] - lastAt) / step);
                for (int k = 1; k < n; k++)
                {
                    float at = lastAt + ((d[i] - lastAt) * k / n);
                    pts.Add(c.PositionAt(at));
                    dist.Add(at);
                }
            }

            pts.Add(src[i]);
            dist.Add(d[i]);
            lastAt = d[i];
        }

        return pts;
    }

    private static Color32 Shade(Color32 c, float jitter)
    {
        float k = 1f + jitter;
        return (Color32)new Color(c.R / 255f * k, c.G / 255f * k, c.B / 255f * k, c.A / 255f);
    }

    internal static float SmoothStep(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
