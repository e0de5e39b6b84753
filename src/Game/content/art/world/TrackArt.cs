using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>What <see cref="TrackArt.Build(TrackChain, GameObject, LoadedLevel)"/> made for one chain.</summary>
public sealed class TrackArtParts
{
    /// <summary>One object per stretch of the chain: ballast and rails, its sleepers as a child on the prop layer.</summary>
    public List<GameObject> Stretches { get; } = new();

    public int SleeperCount { get; internal set; }

    public long Triangles { get; internal set; }
}

/// <summary>
/// The track as it is drawn: a ballast bed, sleepers and two rails along a chain's centre line,
/// which is the rail heads' height (the trains stand their wheels on it). The chain is cut into
/// stretches of <see cref="StretchLength"/> metres so far stretches are culled; each stretch is one
/// mesh for the ballast and rails and one for its sleepers (on the prop layer, which drops out in the
/// distance where sleepers would only flicker). On a bridge the ballast gives way to longer, closer
/// bridge ties. Where a switch splits the line the branches share long timbers until they part, the
/// thrown branch's rails begin as blades beside the stock rails, and a frog marks where the inner
/// rails cross.
/// </summary>
public static class TrackArt
{
    /// <summary>Metres of chain per drawn stretch.</summary>
    public const float StretchLength = 100f;

    /// <summary>Half the distance between the rails (as the wheel sets have it).</summary>
    public const float HalfGauge = 0.76f;

    public const float RailHeight = 0.15f;
    public const float RailHalfWidth = 0.04f;
    public const float SleeperTop = -RailHeight;
    public const float SleeperDepth = 0.16f;
    public const float SleeperLength = 2.5f;
    public const float SleeperWidth = 0.24f;
    public const float SleeperSpacing = 0.8f;
    public const float BallastTop = SleeperTop - 0.04f;
    public const float BallastFoot = -0.85f;
    public const float TieLength = 3.4f;
    public const float TieSpacing = 0.55f;
    public const float TieBottom = SleeperTop - 0.22f;

    private static Mesh? sleeperMesh;
    private static Mesh? tieMesh;

    /// <summary>Builds the track of <paramref name="chain"/> under <paramref name="parent"/> (at the world's origin) for a chain of <paramref name="level"/>.</summary>
    public static TrackArtParts Build(TrackChain chain, GameObject parent, LoadedLevel level)
    {
        ArgumentNullException.ThrowIfNull(chain);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(level);
        var bridges = new List<(float From, float To)>();
        foreach (TrackRange b in level.Data.Scenery.Bridges)
        {
            if (b.Chain == chain.Name)
            {
                bridges.Add((b.From, b.To));
            }
        }

        return Build(chain, parent, bridges, SwitchInfo.For(chain, level.Track));
    }

    /// <summary>
    /// Builds the track of one chain with the bridge spans on it; <paramref name="junction"/> says how
    /// the chain shares its first metres with the other branch of its switch (null: it does not).
    /// </summary>
    public static TrackArtParts Build(TrackChain chain, GameObject parent, IReadOnlyList<(float From, float To)> bridges, SwitchInfo? junction = null)
    {
        var parts = new TrackArtParts();
        int stretches = Math.Max(1, (int)MathF.Ceiling(chain.Length / StretchLength));
        float step = chain.Length / stretches;
        float bedDrop = 0.012f * (chain.Index % 6);
        for (int k = 0; k < stretches; k++)
        {
            float a = k * step;
            float b = k == stretches - 1 ? chain.Length : (k + 1) * step;
            var line = new MeshBuilder();
            var ties = new MeshBuilder();
            AddBallast(line, chain, a, b, bridges, bedDrop);
            AddRails(line, chain, a, b, junction);
            parts.SleeperCount += AddSleepers(ties, chain, a, b, bridges, junction, bedDrop);
            if (junction != null && k == 0)
            {
                AddSwitchGear(line, ties, chain, junction);
            }

            GameObject stretch = WorldMaterials.Shape(parent.Transform, $"TrackArt_{chain.Name}_{k}", line.ToMesh($"Track_{chain.Name}_{k}"));
            parts.Triangles += line.TriangleCount;
            if (ties.TriangleCount > 0)
            {
                WorldMaterials.Shape(stretch.Transform, "Sleepers", ties.ToMesh("Sleepers"), layer: WorldLayers.Props);
                parts.Triangles += ties.TriangleCount;
            }

            parts.Stretches.Add(stretch);
        }

        return parts;
    }

    /// <summary>The track of every chain of a level, each under its own object (named after the chain) below <paramref name="parent"/>.</summary>
    public static List<TrackArtParts> BuildAll(LoadedLevel level, GameObject parent)
    {
        var all = new List<TrackArtParts>();
        foreach (TrackChain c in level.Track.Chains)
        {
            var go = new GameObject("TrackArt_" + c.Name, parent.Transform);
            all.Add(Build(c, go, level));
        }

        return all;
    }

    // ---- ballast ---------------------------------------------------------------------------

    private static void AddBallast(MeshBuilder b, TrackChain chain, float from, float to, IReadOnlyList<(float From, float To)> bridges, float drop)
    {
        float top = BallastTop - drop;
        var profile = new[] { new Vector2(-2.45f, BallastFoot), new Vector2(-1.55f, top), new Vector2(1.55f, top), new Vector2(2.45f, BallastFoot) };
        var options = new ExtrudeOptions { EdgeColors = new[] { WorldPalette.Ballast, WorldPalette.BallastTop, WorldPalette.Ballast } };
        foreach ((float a, float c) in Without(from, to, bridges))
        {
            List<Vector3> path = PathOf(chain, a, c);
            if (path.Count >= 2)
            {
                b.Append(MeshKit.Extrude(profile, path, options));
            }
        }
    }

    /// <summary>The parts of [from, to] that are not on a bridge.</summary>
    private static List<(float, float)> Without(float from, float to, IReadOnlyList<(float From, float To)> bridges)
    {
        var parts = new List<(float, float)> { (from, to) };
        foreach ((float bf, float bt) in bridges)
        {
            var next = new List<(float, float)>();
            foreach ((float a, float c) in parts)
            {
                if (bt <= a || bf >= c)
                {
                    next.Add((a, c));
                    continue;
                }

                if (bf > a)
                {
                    next.Add((a, bf));
                }

                if (bt < c)
                {
                    next.Add((bt, c));
                }
            }

            parts = next;
        }

        parts.RemoveAll(p => p.Item2 - p.Item1 < 0.05f);
        return parts;
    }

    // ---- rails -----------------------------------------------------------------------------

    private static void AddRails(MeshBuilder b, TrackChain chain, float from, float to, SwitchInfo? junction)
    {
        float start = from;
        if (junction is { IsThrown: true })
        {
            // the thrown branch's rails begin where its blades stand clear of the stock rails
            start = MathF.Max(from, junction.BladeTip);
        }

        if (to - start < 0.05f)
        {
            return;
        }

        List<Vector3> path = PathOf(chain, start, to);
        if (path.Count < 2)
        {
            return;
        }

        var colors = new[] { WorldPalette.RailSide, WorldPalette.RailHead, WorldPalette.RailSide };
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * HalfGauge;
            var profile = new[]
            {
                new Vector2(x - RailHalfWidth, -RailHeight), new Vector2(x - RailHalfWidth, 0f),
                new Vector2(x + RailHalfWidth, 0f), new Vector2(x + RailHalfWidth, -RailHeight),
            };
            b.Append(MeshKit.Extrude(profile, path, new ExtrudeOptions { EdgeColors = colors }));
        }
    }

    // ---- sleepers --------------------------------------------------------------------------

    private static int AddSleepers(MeshBuilder b, TrackChain chain, float from, float to, IReadOnlyList<(float From, float To)> bridges, SwitchInfo? junction, float drop)
    {
        int count = 0;
        float at = MathF.Ceiling(from / SleeperSpacing) * SleeperSpacing;
        if (at < 0.3f)
        {
            at = 0.3f;
        }

        while (at < to && at <= chain.Length - 0.3f)
        {
            bool bridge = OnSpan(at, bridges);
            TrackPose pose = chain.PoseAt(at);
            Matrix4x4 frame = Geo.Frame(pose);
            if (bridge)
            {
                b.Append(TieMesh(), Matrix4x4.CreateTranslation(0f, SleeperTop, 0f) * frame);
                count++;
                at += TieSpacing;
                continue;
            }

            float left = SleeperLength * 0.5f;
            float right = SleeperLength * 0.5f;
            bool skip = false;
            if (junction != null && at < junction.SharedUntil)
            {
                float sep = junction.Separation(at);
                if (junction.IsThrown)
                {
                    // the default branch's long timbers carry this branch until the two part
                    skip = MathF.Abs(sep) < SleeperLength + 0.1f;
                }
                else if (sep > 0f)
                {
                    right = MathF.Max(right, sep + (SleeperLength * 0.5f));
                }
                else
                {
                    left = MathF.Max(left, -sep + (SleeperLength * 0.5f));
                }
            }

            if (!skip)
            {
                float length = left + right;
                float centre = (right - left) * 0.5f;
                Matrix4x4 m = Matrix4x4.CreateScale(length / SleeperLength, 1f, 1f)
                    * Matrix4x4.CreateTranslation(centre, SleeperTop - (drop * 0.5f), 0f) * frame;
                b.Append(SleeperMesh(), m);
                count++;
            }

            at += SleeperSpacing;
        }

        return count;
    }

    private static bool OnSpan(float at, IReadOnlyList<(float From, float To)> spans)
    {
        foreach ((float a, float c) in spans)
        {
            if (at >= a && at <= c)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A sleeper with its top at y = 0: top and long sides (its ends sink into the ballast's flanks, its bottom is never seen).</summary>
    private static Mesh SleeperMesh() => sleeperMesh ??= OpenBox(SleeperLength, SleeperDepth, SleeperWidth, WorldPalette.SleeperTop, WorldPalette.Sleeper, "Sleeper", ends: false);

    /// <summary>A bridge tie with its top at y = 0.</summary>
    private static Mesh TieMesh() => tieMesh ??= OpenBox(TieLength, SleeperTop - TieBottom, 0.26f, WorldPalette.Timber, WorldPalette.TimberDark, "Tie");

    private static Mesh OpenBox(float length, float depth, float width, Color32 top, Color32 side, string name, bool ends = true)
    {
        var b = new MeshBuilder();
        float x = length * 0.5f;
        float z = width * 0.5f;
        float y0 = -depth;
        b.AddFlatQuad(new(-x, 0f, z), new(x, 0f, z), new(x, 0f, -z), new(-x, 0f, -z), top);
        b.AddFlatQuad(new(-x, y0, z), new(x, y0, z), new(x, 0f, z), new(-x, 0f, z), side);
        b.AddFlatQuad(new(x, y0, -z), new(-x, y0, -z), new(-x, 0f, -z), new(x, 0f, -z), side);
        if (ends)
        {
            b.AddFlatQuad(new(x, y0, z), new(x, y0, -z), new(x, 0f, -z), new(x, 0f, z), side);
            b.AddFlatQuad(new(-x, y0, -z), new(-x, y0, z), new(-x, 0f, z), new(-x, 0f, -z), side);
        }

        return b.ToMesh(name);
    }

    // ---- switches --------------------------------------------------------------------------

    /// <summary>The frog where the inner rails cross, check rails opposite it, and a point lever at the toe.</summary>
    private static void AddSwitchGear(MeshBuilder line, MeshBuilder props, TrackChain chain, SwitchInfo j)
    {
        if (j.IsThrown || j.FrogAt <= 0f || j.FrogAt >= chain.Length)
        {
            return;
        }

        TrackPose pose = chain.PoseAt(j.FrogAt);
        float side = j.ThrownSide;
        Matrix4x4 f = Geo.Frame(pose);
        Geo.Box(line, f, new Vector3(side * HalfGauge, -0.09f, 0f), new Vector3(0.3f, 0.12f, 2.4f), WorldPalette.Steel);
        Geo.Box(line, f, new Vector3(-side * (HalfGauge - 0.12f), -0.06f, 0f), new Vector3(0.06f, 0.12f, 3.2f), WorldPalette.RailSide);

        TrackPose toe = chain.PoseAt(MathF.Min(1.5f, chain.Length));
        Matrix4x4 t = Geo.Frame(toe);
        float x = -side * 2.3f;
        Geo.Box(props, t, new Vector3(x, -0.2f, 0f), new Vector3(0.7f, 0.5f, 0.5f), WorldPalette.Post);
        Geo.Box(props, t, new Vector3(x, 0.45f, 0f), new Vector3(0.08f, 0.9f, 0.08f), WorldPalette.Post);
        Geo.Box(props, t, new Vector3(x, 0.95f, 0f), new Vector3(0.5f, 0.22f, 0.04f), WorldPalette.SignRed);
        Geo.Box(props, t, new Vector3(x, 0.95f, 0f), new Vector3(0.18f, 0.24f, 0.05f), WorldPalette.SignWhite);
    }

    // ---- shared ----------------------------------------------------------------------------

    /// <summary>Centre-line points of [from, to]: the chain's own points, at least 3 m apart, with both ends exact.</summary>
    internal static List<Vector3> PathOf(TrackChain chain, float from, float to)
    {
        var path = new List<Vector3> { chain.PositionAt(from) };
        ReadOnlySpan<Vector3> pts = chain.Points;
        ReadOnlySpan<float> d = chain.Distances;
        float last = from;
        for (int i = 0; i < pts.Length; i++)
        {
            if (d[i] <= from + 0.01f || d[i] >= to - 0.01f)
            {
                continue;
            }

            if (d[i] - last >= 3f)
            {
                path.Add(pts[i]);
                last = d[i];
            }
        }

        path.Add(chain.PositionAt(to));
        return path;
    }
}

/// <summary>How a branch chain lies beside the other branch of its switch over their first metres.</summary>
public sealed class SwitchInfo
{
    private readonly TrackChain self;
    private readonly TrackChain other;

    private SwitchInfo(TrackChain self, TrackChain other, bool isThrown)
    {
        this.self = self;
        this.other = other;
        IsThrown = isThrown;
        SharedUntil = 0f;
        float limit = MathF.Min(60f, MathF.Min(self.Length, other.Length));
        BladeTip = limit;
        FrogAt = 0f;
        for (float at = 0.5f; at <= limit; at += 0.5f)
        {
            float sep = MathF.Abs(Separation(at));
            if (BladeTip >= limit && sep >= 0.09f)
            {
                BladeTip = at;
            }

            if (FrogAt <= 0f && sep >= 2f * TrackArt.HalfGauge)
            {
                FrogAt = at;
            }

            if (sep < TrackArt.SleeperLength + 0.1f)
            {
                SharedUntil = at + 0.5f;
            }
        }

        float s = Separation(MathF.Min(limit, 20f));
        ThrownSide = isThrown ? -MathF.Sign(s) : MathF.Sign(s);
    }

    /// <summary>This chain is the switch's thrown branch (its rails begin at the blades; the default's timbers carry it).</summary>
    public bool IsThrown { get; }

    /// <summary>Metres along the chain over which the branches share timbers.</summary>
    public float SharedUntil { get; }

    /// <summary>Metres along where the thrown branch's blades stand clear of the stock rails.</summary>
    public float BladeTip { get; }

    /// <summary>Metres along where the inner rails cross (0 when they never part that far).</summary>
    public float FrogAt { get; }

    /// <summary>+1 when the thrown branch leaves to this chain's right, -1 to its left.</summary>
    public float ThrownSide { get; }

    /// <summary>How far right of this chain the other branch lies at the same distance along.</summary>
    public float Separation(float at)
    {
        TrackPose a = self.PoseAt(at);
        Vector3 b = other.PositionAt(at);
        return Vector3.Dot(b - a.Position, a.Right);
    }

    /// <summary>The switch relation of <paramref name="chain"/>, or null when it is no switch's branch.</summary>
    public static SwitchInfo? For(TrackChain chain, TrackNetwork net)
    {
        foreach (TrackJunction j in net.Junctions)
        {
            if (ReferenceEquals(j.Default, chain))
            {
                return new SwitchInfo(chain, j.Thrown, false);
            }

            if (ReferenceEquals(j.Thrown, chain))
            {
                return new SwitchInfo(chain, j.Default, true);
            }
        }

        return null;
    }
}
