using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Level.Format;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Content.Art.Lava;

/// <summary>What <see cref="LavaArt.Dress"/> added to a level.</summary>
public sealed class LavaScenery
{
    public List<GameObject> Flows { get; } = new();

    public List<GameObject> Pools { get; } = new();

    public List<Light> Glows { get; } = new();

    public Volcano? Volcano { get; internal set; }

    public AshFall? Ash { get; internal set; }

    public UVMapping? Scroll { get; internal set; }
}

/// <summary>
/// Turns a level's land into the Lava lands: the ground, stones and bridges recoloured to basalt,
/// ash and dressed stone, the trees burnt, the stations built of stone, the rivers running with
/// lava and pools of it in the hollows, glowing from below, ash in the air and the volcano on the
/// skyline. Everything comes from the level's scenery seed.
/// </summary>
public static class LavaArt
{
    /// <summary>Metres between the lights hung over a lava river near the line.</summary>
    public const float GlowSpacing = 45f;

    /// <summary>Dresses the level under <paramref name="levelRoot"/>, whose land <paramref name="scenery"/> is, for the Lava lands.</summary>
    public static LavaScenery Dress(ForestScenery scenery, LoadedLevel level, GameObject levelRoot)
    {
        ArgumentNullException.ThrowIfNull(scenery);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(levelRoot);
        using SceneryRandom scope = SceneryRandom.Begin(level.Data.Scenery.Seed + 7919);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var lava = new LavaScenery();

        // the land's chunks were coloured as they were made (the land art burns them before they go
        // to the GPU); here the rest: cuttings, bridges, landmarks and stations
        var done = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (ChunkLod lod in scenery.Lods)
        {
            done.Add(lod.Near);
            done.Add(lod.Middle);
            done.Add(lod.Far);
        }

        Material molten = LavaFlows.NewMaterial();
        foreach (GameObject river in scenery.Rivers)
        {
            done.Add(river.GetComponent<MeshRenderer>()!.Mesh!);
        }

        RecolourUnder(scenery.Root, done);
        if (levelRoot.Transform.Find("Stations") is { } stations)
        {
            RecolourUnder(stations.GameObject, done);
        }

        // the rivers run with lava
        var flows = new GameObject("LavaFlows", scenery.Root.Transform);
        TerrainField field = scenery.Field;
        for (int i = 0; i < scenery.Rivers.Count && i < field.Rivers.Count; i++)
        {
            MeshRenderer r = scenery.Rivers[i].GetComponent<MeshRenderer>()!;
            r.Mesh = LavaFlows.RiverMesh(field.Rivers[i]);
            r.SharedMaterial = molten;
            lava.Flows.Add(scenery.Rivers[i]);
            RiverGlows(lava, flows.Transform, field, field.Rivers[i]);
        }

        Pools(lava, flows.Transform, field, molten);

        UVMapping scroll = flows.AddComponent<UVMapping>();
        scroll._Material = molten;
        scroll.mb_IsYMovement = true;
        scroll.mf_YSpeed = -0.07f;
        scroll.mb_IsXMovement = true;
        scroll.mf_XSpeed = 0.012f;
        lava.Scroll = scroll;

        // the volcano and the air: no white clouds over the Lava lands, only its smoke and ash
        if (scenery.Root.Transform.Find("Clouds") is { } clouds)
        {
            clouds.GameObject.SetActive(false);
        }

        // the volcano and the air
        float bearing = Rng.Range(-50f, 50f);
        lava.Volcano = Volcano.Build(scenery.Root.Transform, LevelLighting.For(level.Data.Theme, level.Data.Scenery.Light), bearing);
        lava.Ash = AshFall.Build(scenery.Root.Transform, Engine.Loop.Application.IsHeadless ? 0 : 110);

        Log.Info($"lava art: {level.Data.FileName}: {lava.Flows.Count} flows, {lava.Pools.Count} pools, {lava.Glows.Count} glows, dressed in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
        return lava;
    }

    /// <summary>Lights over a river where it runs within reach of the line.</summary>
    private static void RiverGlows(LavaScenery lava, Transform parent, TerrainField field, RiverCourse river)
    {
        float next = 0f;
        for (int i = 0; i < river.Points.Count; i++)
        {
            float d = river.Distances[i];
            if (d < next)
            {
                continue;
            }

            Vector3 p = river.Points[i];
            if (field.TrackDistance(p.X, p.Z, 140f) < 130f)
            {
                lava.Glows.Add(LavaFlows.Glow(parent, "LavaGlow" + (lava.Glows.Count + 1), p with { Y = river.WaterY + 2.5f }));
                next = d + GlowSpacing;
            }
        }
    }

    /// <summary>Pools of lava in the level hollows beside the line, one every few hundred metres, clear of the line, roads and rivers.</summary>
    private static void Pools(LavaScenery lava, Transform parent, TerrainField field, Material molten)
    {
        var root = new GameObject("LavaPools", parent);
        foreach (RaptorRails.Track.TrackChain chain in field.Level.Track.Chains)
        {
            for (float at = 150f; at < chain.Length - 100f; at += Rng.Range(260f, 420f))
            {
                float side = Rng.Value < 0.5f ? -1f : 1f;
                float off = Rng.Range(38f, 95f);
                float r = Rng.Range(6f, 14f);
                var pose = chain.PoseAt(at);
                Vector3 c = pose.Offset(side * off, 0f);
                if (field.TrackDistance(c.X, c.Z, r + 40f) < r + 22f || field.RoadDistance(c.X, c.Z, r + 20f) < r + 8f
                    || field.NearestRiver(c.X, c.Z, r + 30f, out _) != null)
                {
                    continue;
                }

                // only where the ground is nearly level round the rim
                float lo = float.MaxValue;
                float hi = float.MinValue;
                float sum = 0f;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.Tau / 8f;
                    float h = field.HeightAt(c.X + (MathF.Cos(a) * r), c.Z + (MathF.Sin(a) * r));
                    lo = MathF.Min(lo, h);
                    hi = MathF.Max(hi, h);
                    sum += h;
                }

                if (hi - lo > 2.2f)
                {
                    continue;
                }

                float y = MathF.Min(sum / 8f, field.HeightAt(c.X, c.Z)) + 0.15f;
                GameObject pool = WorldMaterials.Shape(root.Transform, "LavaPool" + (lava.Pools.Count + 1), LavaFlows.PoolMesh(r, lava.Pools.Count), molten);
                pool.Transform.Position = new Vector3(c.X, y, c.Z);
                lava.Pools.Add(pool);
                lava.Glows.Add(LavaFlows.Glow(pool.Transform, "Glow", new Vector3(c.X, y + 3f, c.Z), 1.5f));
            }
        }
    }

    /// <summary>Recolours every mesh drawn under <paramref name="root"/> once (a shared mesh is copied first so other levels keep theirs).</summary>
    private static void RecolourUnder(GameObject root, HashSet<Mesh> done)
    {
        var copies = new Dictionary<Mesh, Mesh>(ReferenceEqualityComparer.Instance);
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh || done.Contains(mesh) || mesh.CpuCopyDropped || r.SharedMaterial?.MainTexture != null)
            {
                continue;
            }

            if (!copies.TryGetValue(mesh, out Mesh? copy))
            {
                copy = mesh.Clone(mesh.Name);
                LavaPalette.Recolour(copy);
                copies[mesh] = copy;
                done.Add(copy);
            }

            r.Mesh = copy;
        }
    }
}
