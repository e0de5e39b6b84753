using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>One plant or stone the scenery placed.</summary>
public readonly record struct PlacedPlant(PlantKind Kind, Vector3 Position, float Scale, int Chunk)
{
    public float Yaw { get; init; }

    public int Variant { get; init; }

    /// <summary>How far the plant is sunk into the ground.</summary>
    public float Sink { get; init; }

    public Color32 Tint { get; init; }
}

/// <summary>What <see cref="ForestArt.Build"/> made: the land's shape, its pieces and what grows on it.</summary>
public sealed class ForestScenery
{
    internal ForestScenery(GameObject root, TerrainField field)
    {
        Root = root;
        Field = field;
    }

    /// <summary>"Scenery": the terrain chunks, water, bridges and cuttings.</summary>
    public GameObject Root { get; }

    /// <summary>The land's heights (stand dinosaurs, passengers and props on <see cref="TerrainField.HeightAt"/>).</summary>
    public TerrainField Field { get; }

    /// <summary>One object per patch of ground: the land with its trees; children hold the small plants.</summary>
    public List<GameObject> Chunks { get; } = new();

    /// <summary>Every plant and stone, in the order placed.</summary>
    public List<PlacedPlant> Plants { get; } = new();

    /// <summary>Each chunk's near, middle and far meshes (the <see cref="SceneryLod"/> on the root switches and streams them).</summary>
    public List<ChunkLod> Lods { get; } = new();

    public List<GameObject> Rivers { get; } = new();

    public List<GameObject> Bridges { get; } = new();

    public List<GameObject> Roads { get; } = new();

    public int TreeCount { get; internal set; }

    /// <summary>Triangles of all the scenery meshes together.</summary>
    public long Triangles { get; internal set; }
}

/// <summary>
/// The Forest's land, made by code from a level file: rolling terrain along the line in square
/// chunks (so far chunks are culled on their own), woods of dark conifers, round broadleaf trees and
/// pale birches with ferns, bushes, flowers and stones under them, blue rivers under timber
/// trestle bridges, and rock walls along the cuttings. Each chunk's land and trees are one mesh
/// (at three levels of detail); its small plants are a second and third mesh on the detail and
/// prop layers. In a window only the far meshes are made with the level: the closer ones are made
/// as the camera comes near (<see cref="ChunkMaker"/>, <see cref="SceneryLod"/>). Everything
/// comes from the level's scenery seed, so a level always looks the same.
/// </summary>
public static class ForestArt
{
    /// <summary>Side of a chunk of ground, metres (a whole number of lattice steps).</summary>
    public const float ChunkSize = TerrainField.LatticeStep * ChunkCells;

    /// <summary>Lattice cells along a chunk's side.</summary>
    public const int ChunkCells = 12;

    /// <summary>Spacing of the spots where a plant may stand.</summary>
    public const float PlantSpacing = 7.5f;

    /// <summary>How far from the line a chunk's middle may lie and still come near enough the camera for its full trees (the camera keeps within some 60 m of the line).</summary>
    public const float NearReach = SceneryLod.NearDistance + 60f;

    /// <summary>
    /// Builds the land of <paramref name="level"/> under <paramref name="parent"/> (which should sit at
    /// the world's origin, as a level's object does): a child "Scenery" with the chunks, rivers and
    /// bridges, and a <see cref="WorldGround"/> on it that answers ground heights.
    /// </summary>
    public static ForestScenery Build(LoadedLevel level, GameObject parent)
    {
        ForestScenery? built = null;
        foreach (float _ in BuildInParts(level, parent, s => built = s))
        {
        }

        return built!;
    }

    /// <summary>
    /// Builds the scenery a part at a time, yielding the share done (0 ... 1) after each, so a
    /// loading page keeps drawing: the land and the plants' places in one part (every random draw
    /// is in it), then the chunks' meshes a few dozen at a time, then the rest. <paramref name="done"/>
    /// gets the scenery after the last part.
    /// </summary>
    public static IEnumerable<float> BuildInParts(LoadedLevel level, GameObject parent, Action<ForestScenery> done)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(done);
        ForestScenery? built = null;
        return StepTimer.Time(
            Parts(level, parent, s => built = s),
            ms =>
            {
                Log.Info($"forest art: {level.Data.FileName}: {built!.Chunks.Count} chunks, {built.TreeCount} trees, {built.Plants.Count} plants, {built.Triangles} triangles, built in {ms:0} ms");
                done(built);
            });
    }

    private static IEnumerable<float> Parts(LoadedLevel level, GameObject parent, Action<ForestScenery> done)
    {
        TerrainField field;
        ForestScenery scenery;
        GameObject root;
        List<(int I, int J)> cells;
        int[] firstPlant;
        SceneryRandom random = SceneryRandom.Begin(level.Data.Scenery.Seed);
        try
        {
            field = new TerrainField(level);
            KeepOut keepOut = KeepOut.For(field);
            root = new GameObject("Scenery", parent.Transform);
            scenery = new ForestScenery(root, field);
            root.AddComponent(new WorldGround { Field = field });
            cells = ChunkCellsOf(field);
            random.Pause();
            yield return PlacedShare * 0.25f;
            random.Resume();

            // every chunk's plants first, in the same order as ever, so the ground of each chunk can
            // take the shade of plants standing just over its edge
            firstPlant = new int[cells.Count + 1];
            for (int k = 0; k < cells.Count; k++)
            {
                firstPlant[k] = scenery.Plants.Count;
                int i0 = cells[k].I * ChunkCells;
                int j0 = cells[k].J * ChunkCells;
                Scatter(scenery, keepOut, field.LatticeOrigin + new Vector2(i0 * TerrainField.LatticeStep, j0 * TerrainField.LatticeStep), k);
                if ((k + 1) % ScatteredPerPart == 0 && k + 1 < cells.Count)
                {
                    // the frames between the parts draw from the run's own numbers
                    random.Pause();
                    yield return PlacedShare * (0.25f + (0.75f * (k + 1) / cells.Count));
                    random.Resume();
                }
            }

            firstPlant[cells.Count] = scenery.Plants.Count;
        }
        finally
        {
            random.Dispose();
        }

        // the meshes draw nothing at random: they can be built over several frames
        yield return PlacedShare;
        var chunksRoot = new GameObject("Terrain", root.Transform);
        // in a window the chunks' closer meshes are made as the camera comes near; where nothing
        // goes to the GPU (headless, or a build off the window's thread) they are all made now
        bool streamed = SceneRenderer.CanUpload;
        var maker = new ChunkMaker(scenery, Engine.Loop.Application.IsHeadless ? null : new GroundShade(scenery.Plants), streamed);
        for (int k = 0; k < cells.Count; k++)
        {
            maker.Add(chunksRoot.Transform, cells[k].I, cells[k].J, firstPlant[k], firstPlant[k + 1]);
            if ((k + 1) % ChunksPerPart == 0 && k + 1 < cells.Count)
            {
                yield return PlacedShare + ((ChunksShare - PlacedShare) * (k + 1) / cells.Count);
            }
        }

        maker.Reserve();

        yield return ChunksShare;

        root.AddComponent(new SceneryLod { Chunks = scenery.Lods.ToArray() });
        if (!Engine.Loop.Application.IsHeadless)
        {
            new GameObject("Clouds", root.Transform).AddComponent<Clouds>();
        }

        var waterRoot = new GameObject("Rivers", root.Transform);
        for (int i = 0; i < field.Rivers.Count; i++)
        {
            Mesh m = WaterMesh(field.Rivers[i]);
            scenery.Rivers.Add(WorldMaterials.Shape(waterRoot.Transform, "River" + (i + 1), m, WorldMaterials.Water));
            scenery.Triangles += m.TriangleCount;
        }

        var roadRoot = new GameObject("Roads", root.Transform);
        for (int i = 0; i < field.Roads.Count; i++)
        {
            Mesh m = RoadMesh(field.Roads[i]);
            scenery.Roads.Add(WorldMaterials.Shape(roadRoot.Transform, "Road" + (i + 1), m));
            scenery.Triangles += m.TriangleCount;
        }

        var cutRoot = new GameObject("Cuttings", root.Transform);
        foreach (CuttingDef cut in level.Data.Scenery.Cuttings)
        {
            if (!level.Track.TryGetChain(cut.Range.Chain, out TrackChain cc))
            {
                continue;
            }

            foreach ((bool on, float side) in new[] { (cut.Left, -1f), (cut.Right, 1f) })
            {
                if (on)
                {
                    Mesh m = CuttingArt.Face(cc, cut.Range.From, cut.Range.To, side, field.Noise);
                    WorldMaterials.Shape(cutRoot.Transform, "Cutting", m);
                    scenery.Triangles += m.TriangleCount;
                }
            }
        }

        var bridgeRoot = new GameObject("Bridges", root.Transform);
        SceneryDef def = level.Data.Scenery;
        for (int i = 0; i < def.Bridges.Count; i++)
        {
            TrackRange b = def.Bridges[i];
            if (level.Track.TryGetChain(b.Chain, out TrackChain chain))
            {
                Mesh m = BridgeArt.Trestle(field, chain, b.From, b.To);
                scenery.Bridges.Add(WorldMaterials.Shape(bridgeRoot.Transform, "Bridge" + (i + 1), m));
                scenery.Triangles += m.TriangleCount;
            }
        }

        done(scenery);
    }

    /// <summary>Chunks built in one part of a stepped build (about 30 ms of work on this machine).</summary>
    private const int ChunksPerPart = 40;

    /// <summary>Chunks whose plants are placed in one part of a stepped build.</summary>
    private const int ScatteredPerPart = 150;

    // the shares of a stepped build: the land and the plants' places, then the chunks
    private const float PlacedShare = 0.25f;
    private const float ChunksShare = 0.9f;

    /// <summary>The chunks of the lattice that reach into the valley, row by row.</summary>
    public static List<(int I, int J)> ChunkCellsOf(TerrainField field)
    {
        var list = new List<(int, int)>();
        int nx = (field.LatticeCountX - 1) / ChunkCells;
        int nz = (field.LatticeCountZ - 1) / ChunkCells;
        float reach = TerrainField.CorridorHalfWidth + (ChunkSize * 0.5f);
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                float cx = field.LatticeOrigin.X + ((i + 0.5f) * ChunkSize);
                float cz = field.LatticeOrigin.Y + ((j + 0.5f) * ChunkSize);
                if (field.TrackDistance(cx, cz, reach + 1f) <= reach)
                {
                    list.Add((i, j));
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Plants on one chunk: a spot every <see cref="PlantSpacing"/> metres, jittered; woods where the
    /// woodland noise is high (denser with the level's tree density), lone trees in the meadows,
    /// conifers taking over up the valley sides, birches by the water, and under and between
    /// them ferns, bushes, flowers and stones. Every spot draws the same five numbers whether or not
    /// anything grows there, so one blocked spot never reshuffles the rest.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Scatter(ForestScenery scenery, KeepOut keepOut, Vector2 origin, int chunk)
    {
        TerrainField field = scenery.Field;
        float density = Math.Clamp(field.Level.Data.Scenery.TreeDensity, 0f, 1f);
        int n = (int)(ChunkSize / PlantSpacing);
        float step = ChunkSize / n;
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float jx = Rng.Value;
                float jz = Rng.Value;
                float roll = Rng.Value;
                float pick = Rng.Value;
                float size = Rng.Value;
                float x = origin.X + ((i + 0.15f + (0.7f * jx)) * step);
                float z = origin.Y + ((j + 0.15f + (0.7f * jz)) * step);
                float d = field.TrackDistance(x, z, TerrainField.CorridorHalfWidth + 80f);
                if (d > TerrainField.CorridorHalfWidth + 60f)
                {
                    continue;
                }

                // woods in broad patches, copses and hedgerows along the line, a dark belt of firs
                // up the valley sides, and now and then a lone tree in a meadow
                float woods = field.Woodland(x, z);
                float forest = Math.Clamp((woods - (0.62f - (0.2f * density))) * 12f, 0f, 1f);
                float copse = Math.Clamp((field.Copses(x, z) - (0.66f - (0.12f * density))) * 10f, 0f, 1f)
                    * (1f - TerrainField.SmoothStep(45f, 70f, d));
                float backdrop = TerrainField.SmoothStep(110f, 220f, d) * 0.4f * (0.5f + density);
                float pTree = MathF.Min(0.72f, (MathF.Max(forest, copse) * 0.62f) + backdrop + (0.03f * density));
                PlantKind kind;
                if (roll < pTree)
                {
                    RiverCourse? river = field.NearestRiver(x, z, 45f, out float rd);
                    float pConifer = 0.3f + (0.55f * TerrainField.SmoothStep(50f, 200f, d));
                    float pBirch = river != null && rd < 40f ? 0.45f : 0.16f;
                    kind = pick < pConifer ? PlantKind.Conifer : (pick < pConifer + pBirch ? PlantKind.Birch : PlantKind.Broadleaf);
                }
                else
                {
                    float u = (roll - pTree) / MathF.Max(1e-3f, 1f - pTree);
                    float near = 1f - TerrainField.SmoothStep(60f, 140f, d);
                    if (u < 0.1f + (0.25f * woods))
                    {
                        kind = woods > 0.45f ? PlantKind.Fern : PlantKind.Flowers;
                        if (near <= 0f)
                        {
                            continue;
                        }
                    }
                    else if (u < 0.16f + (0.3f * woods))
                    {
                        kind = PlantKind.Bush;
                    }
                    else if (u < 0.19f + (0.3f * woods))
                    {
                        kind = pick < 0.2f ? PlantKind.Boulder : PlantKind.Rock;
                    }
                    else
                    {
                        continue;
                    }
                }

                bool tall = kind is PlantKind.Conifer or PlantKind.Broadleaf or PlantKind.Birch or PlantKind.Bush or PlantKind.Boulder;
                if (keepOut.Blocks(x, z, PlantKit.Radius(kind), tall))
                {
                    continue;
                }

                float y = field.HeightAt(x, z);
                RiverCourse? wet = field.NearestRiver(x, z, 60f, out _);
                if (wet != null && y < wet.WaterY + 0.5f)
                {
                    continue;
                }

                float scale = kind switch
                {
                    PlantKind.Conifer => 0.85f + (0.6f * size) + (0.25f * TerrainField.SmoothStep(80f, 220f, d)),
                    PlantKind.Broadleaf => 0.9f + (0.45f * size),
                    PlantKind.Birch => 0.85f + (0.4f * size),
                    PlantKind.Rock or PlantKind.Boulder => 0.6f + (0.9f * size),
                    _ => 0.75f + (0.5f * size),
                };
                float yaw = pick * MathF.PI * 2f * 7f;
                int variant = (int)(size * 1000f) % PlantKit.Variants;
                float sink = kind is PlantKind.Rock or PlantKind.Boulder ? 0.25f * scale : 0.12f;
                float bright = 0.86f + (0.14f * jx);
                var tint = new Color32((byte)(255f * bright), (byte)(255f * MathF.Min(1f, bright + 0.04f)), (byte)(255f * bright * 0.97f));
                scenery.Plants.Add(new PlacedPlant(kind, new Vector3(x, y, z), scale, chunk) { Yaw = yaw, Variant = variant, Sink = sink, Tint = tint });
                if (kind is PlantKind.Conifer or PlantKind.Broadleaf or PlantKind.Birch)
                {
                    scenery.TreeCount++;
                }
            }
        }
    }

    /// <summary>
    /// A road along its course: tarmac a few centimetres under the rail heads where it crosses the
    /// line (so the rails show through), sloping verges, and a dashed white centre line.
    /// </summary>
    public static Mesh RoadMesh(RoadCourse road)
    {
        var b = new MeshBuilder();
        var path = new List<Vector3>(road.Points.Count);
        foreach (Vector3 p in road.Points)
        {
            path.Add(p);
        }

        float half = road.Width * 0.5f;
        var profile = new[] { new Vector2(-half - 0.8f, -0.45f), new Vector2(-half, -0.03f), new Vector2(half, -0.03f), new Vector2(half + 0.8f, -0.45f) };
        b.Append(MeshKit.Extrude(profile, path, new ExtrudeOptions { EdgeColors = new[] { WorldPalette.RoadVerge, WorldPalette.Road, WorldPalette.RoadVerge } }));

        // the dashes: three metres of line every eight, none across the track itself
        Vector3? crossing = road.Crossing;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            Vector3 a = path[i];
            Vector3 c = path[i + 1];
            if (crossing is Vector3 x && MathF.Min(Vector3.Distance(a, x), Vector3.Distance(c, x)) < 6f)
            {
                continue;
            }

            Vector3 dir = c - a;
            float len = dir.Length();
            if (len < 3.5f)
            {
                continue;
            }

            dir /= len;
            var side = Vector3.Normalize(new Vector3(-dir.Z, 0f, dir.X)) * 0.08f;
            var up = new Vector3(0f, 0.012f - 0.03f, 0f);
            Vector3 p0 = a + (dir * 2f) + up;
            Vector3 p1 = a + (dir * 5f) + up;
            AddUpQuad(b, p0 - side, p0 + side, p1 + side, p1 - side, WorldPalette.RoadLine);
        }

        return b.ToMesh("Road");
    }

    private static void AddUpQuad(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Color32 color)
    {
        Vector3 n = Vector3.Cross(c - a, d - a);
        if (n.Y >= 0f)
        {
            b.AddFlatQuad(a, c, d, e, color);
        }
        else
        {
            b.AddFlatQuad(e, d, c, a, color);
        }
    }

    /// <summary>A river's water: a strip along its course at the water level, darker down the middle, reaching under the banks.</summary>
    public static Mesh WaterMesh(RiverCourse river)
    {
        var b = new MeshBuilder();
        IReadOnlyList<Vector3> pts = river.Points;
        for (int i = 0; i < pts.Count; i++)
        {
            Vector3 dir = i + 1 < pts.Count ? pts[i + 1] - pts[i] : pts[i] - pts[i - 1];
            dir.Y = 0f;
            dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ;
            var side = new Vector3(-dir.Z, 0f, dir.X);
            float half = (river.Width * 0.5f * MathF.Max(river.TaperAt(river.Distances[i]), 0.15f)) + 3f;
            Vector3 c = pts[i] with { Y = river.WaterY };
            b.AddVertex(c - (side * half), Vector3.UnitY, WorldPalette.Water);
            b.AddVertex(c, Vector3.UnitY, WorldPalette.WaterDeep);
            b.AddVertex(c + (side * half), Vector3.UnitY, WorldPalette.Water);
        }

        for (int i = 0; i + 1 < pts.Count; i++)
        {
            int a = i * 3;
            int n = a + 3;
            // up-facing whichever way the course runs
            AddUp(b, a, a + 1, n + 1, n);
            AddUp(b, a + 1, a + 2, n + 2, n + 1);
        }

        return b.ToMesh("River");
    }

    private static void AddUp(MeshBuilder b, int a, int bb, int c, int d)
    {
        b.AddTriangle(a, bb, c);
        b.AddTriangle(a, c, d);
    }
}
