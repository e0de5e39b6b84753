using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// Makes the meshes of the land's chunks from what the scenery placed on them: the ground of each
/// lattice square, fine, coarse or very coarse, under its trees (full, as stand-ins or a few of
/// them) and its small plants. The far mesh of every chunk is made with the level; in a window the
/// others are made as the camera comes near (<see cref="SceneryLod"/> asks for them) into builders
/// kept for the purpose and sent straight to the GPU, and given back as it leaves, so the level
/// holds the full trees of a few chunks, not of all of them. Headless (nothing is drawn) every
/// mesh is made up front, without the plants.
/// </summary>
internal sealed class ChunkMaker : IChunkMaker
{
    private readonly ForestScenery scenery;
    private readonly GroundShade? shade;
    private readonly bool burnt;
    private readonly bool withPlants;
    private readonly bool streamed;
    private readonly List<Recipe> recipes = new();
    private readonly MeshBuilder first = new() { KeepUvs = false };
    private readonly MeshBuilder second = new() { KeepUvs = false };

    /// <param name="streamed">Near, middle and small-plant meshes are made when asked for (a window), not with the level.</param>
    public ChunkMaker(ForestScenery scenery, GroundShade? shade, bool streamed)
    {
        this.scenery = scenery;
        this.shade = shade;
        this.streamed = streamed;
        burnt = scenery.Field.Level.Data.Theme == LevelCatalog.LavaTheme;

        // without a window nothing is ever drawn: the plants are placed (the same draws, the same
        // list) but not turned into meshes, which is most of the build's time
        withPlants = !Engine.Loop.Application.IsHeadless;
    }

    /// <summary>What a chunk is made of.</summary>
    private readonly record struct Recipe(int I0, int J0, int First, int End, bool FullTrees, bool LineNear);

    /// <summary>
    /// The chunk of lattice square (<paramref name="ci"/>, <paramref name="cj"/>), whose plants are
    /// <paramref name="firstPlant"/> up to <paramref name="endPlant"/>: its object under
    /// <paramref name="parent"/> with the far mesh, children for its small plants, and the other
    /// meshes made now or, streamed, left empty until asked for.
    /// </summary>
    public ChunkLod Add(Transform parent, int ci, int cj, int firstPlant, int endPlant)
    {
        TerrainField field = scenery.Field;
        int i0 = ci * ForestArt.ChunkCells;
        int j0 = cj * ForestArt.ChunkCells;
        Vector2 origin = field.LatticeOrigin + new Vector2(i0 * TerrainField.LatticeStep, j0 * TerrainField.LatticeStep);
        Vector2 mid = origin + new Vector2(ForestArt.ChunkSize * 0.5f);

        // the camera keeps near the line, so a chunk far out in the woods never comes near enough
        // for its full trees: it makes do with the middle mesh up close too, and never makes them
        bool fullTrees = field.TrackDistance(mid.X, mid.Y, ForestArt.NearReach + 1f) < ForestArt.NearReach;

        // far away, a chunk the line does not run through makes do with a very coarse ground
        bool lineNear = field.TrackDistance(mid.X, mid.Y, ForestArt.ChunkSize + 40f) < (ForestArt.ChunkSize * 0.75f) + 30f;
        var recipe = new Recipe(i0, j0, firstPlant, endPlant, fullTrees, lineNear);
        int index = recipes.Count;
        recipes.Add(recipe);
        string name = $"Chunk_{ci}_{cj}";

        first.Clear();
        Far(first, recipe);
        ChunkLod lod;
        if (streamed)
        {
            // the far mesh is kept for the whole level, but goes to the GPU alone like the others
            Mesh far = Mesh.Streamed(name + "_far");
            Fill(far, first);
            Sizes sizes = Measure(recipe);
            lod = new ChunkLod(far, mid, fullTrees, this, index, name);
            lod.Detail = sizes.Detail.V > 0 ? Mesh.Streamed(name + "_detail") : null;
            lod.Props = sizes.Props.V > 0 ? Mesh.Streamed(name + "_props") : null;
            scenery.Triangles += (sizes.Near.I + sizes.Detail.I + sizes.Props.I) / 3;
        }
        else
        {
            Mesh far = Held(first.ToMesh(name + "_far"));
            first.Clear();
            Middle(first, recipe);
            Mesh middle = Held(first.ToMesh(name + "_middle"));
            Mesh near = middle;
            if (fullTrees)
            {
                first.Clear();
                Near(first, recipe);
                near = Held(first.ToMesh(name));
            }

            lod = new ChunkLod(near, middle, far);
            first.Clear();
            second.Clear();
            Small(first, second, recipe);
            lod.Detail = first.TriangleCount > 0 ? Held(first.ToMesh("Detail")) : null;
            lod.Props = second.TriangleCount > 0 ? Held(second.ToMesh("Props")) : null;
            scenery.Triangles += near.TriangleCount + first.TriangleCount + second.TriangleCount;
        }

        GameObject chunk = WorldMaterials.Shape(parent, name, lod.Far);
        lod.Renderer = chunk.GetComponent<MeshRenderer>()!;
        if (lod.Detail != null)
        {
            WorldMaterials.Shape(chunk.Transform, "Detail", lod.Detail, WorldMaterials.Foliage, WorldLayers.Detail);
        }

        if (lod.Props != null)
        {
            WorldMaterials.Shape(chunk.Transform, "Props", lod.Props, layer: WorldLayers.Props);
        }

        scenery.Chunks.Add(chunk);
        scenery.Lods.Add(lod);
        return lod;
    }

    /// <summary>
    /// Once every chunk is in: makes the builders big enough for the largest part of any chunk, so
    /// making parts while driving allocates nothing.
    /// </summary>
    public void Reserve()
    {
        first.Reserve(largestFirst.Vertices, largestFirst.Indices);
        second.Reserve(largestSecond.Vertices, largestSecond.Indices);
    }

    private (int Vertices, int Indices) largestFirst;
    private (int Vertices, int Indices) largestSecond;

    /// <summary>Vertices and indices of each of a streamed chunk's parts (the near one is the middle one when it has no full trees).</summary>
    private readonly record struct Sizes((int V, int I) Near, (int V, int I) Middle, (int V, int I) Detail, (int V, int I) Props);

    /// <summary>
    /// Counts the vertices and indices of a streamed chunk's parts without making them, for the
    /// scenery's triangle count and for <see cref="Reserve"/>.
    /// </summary>
    private Sizes Measure(Recipe r)
    {
        (int V, int I) near = LandSize(1);
        (int V, int I) middle = LandSize(2);
        (int V, int I) detail = default;
        (int V, int I) props = default;
        if (withPlants)
        {
            for (int k = r.First; k < r.End; k++)
            {
                PlacedPlant p = scenery.Plants[k];
                if (IsDetail(p.Kind))
                {
                    Add(ref detail, Kit(p.Kind, p.Variant));
                }
                else if (p.Kind == PlantKind.Bush)
                {
                    Add(ref props, Kit(p.Kind, p.Variant));
                }
                else
                {
                    Add(ref near, Kit(p.Kind, p.Variant));
                    if (IsBig(p) || (k % 3) == 0)
                    {
                        Add(ref middle, FarKit(p.Kind));
                    }
                }
            }
        }

        var sizes = new Sizes(r.FullTrees ? near : middle, middle, detail, props);
        largestFirst = Max(largestFirst, Max(sizes.Near, Max(middle, detail)));
        largestSecond = Max(largestSecond, props);
        return sizes;

        static void Add(ref (int V, int I) size, Mesh m) => size = (size.V + m.VertexCount, size.I + m.Indices.Length);
        static (int, int) Max((int V, int I) a, (int V, int I) b) => (Math.Max(a.V, b.V), Math.Max(a.I, b.I));
    }

    /// <summary>Vertices and indices of a chunk's ground at <paramref name="stride"/>: three a triangle, four a skirt quad.</summary>
    private static (int Vertices, int Indices) LandSize(int stride)
    {
        int cells = ForestArt.ChunkCells / stride;
        int triangles = 2 * cells * cells;
        int quads = 4 * cells;
        return ((3 * triangles) + (4 * quads), (3 * triangles) + (6 * quads));
    }

    /// <summary>Makes a streamed chunk's <paramref name="part"/> and sends it to the GPU.</summary>
    public void Make(ChunkLod lod, ChunkPart part)
    {
        Recipe r = recipes[lod.Index];
        first.Clear();
        switch (part)
        {
            case ChunkPart.Near:
                Near(first, r);
                Fill(lod.Near, first);
                break;
            case ChunkPart.Middle:
                Middle(first, r);
                Fill(lod.Middle, first);
                break;
            default:
                second.Clear();
                Small(first, second, r);
                if (lod.Detail != null)
                {
                    Fill(lod.Detail, first);
                }

                if (lod.Props != null)
                {
                    Fill(lod.Props, second);
                }

                break;
        }
    }

    private void Fill(Mesh mesh, MeshBuilder b)
    {
        if (burnt)
        {
            // the Lava lands: the same land burnt to basalt and ash, coloured before it goes to the GPU
            Lava.LavaPalette.Recolour(b.Colors);
        }

        mesh.Fill(b);
    }

    /// <summary>
    /// A mesh made with the level, sent to the GPU at once in a window and then held there only:
    /// it is never read again, so the arrays go before the next chunk is made. Headless the arrays
    /// stay. On the Lava lands it is recoloured first.
    /// </summary>
    private Mesh Held(Mesh mesh)
    {
        if (burnt)
        {
            Lava.LavaPalette.Recolour(mesh);
        }

        mesh.KeepCpuCopy = false;
        mesh.CompactPositions = true;
        SceneRenderer.Prepare(mesh);
        return mesh;
    }

    // the trees go first in each mesh and the ground after them, so the ground hidden behind the
    // trees fails the depth test instead of being shaded and then painted over

    /// <summary>The fine land with full trees.</summary>
    private void Near(MeshBuilder b, Recipe r)
    {
        if (withPlants)
        {
            for (int k = r.First; k < r.End; k++)
            {
                PlacedPlant p = scenery.Plants[k];
                if (IsTree(p.Kind))
                {
                    b.Append(Kit(p.Kind, p.Variant), Placement(p), p.Tint);
                }
            }
        }

        Land(b, scenery.Field, shade, r.I0, r.J0, 1);
    }

    /// <summary>Coarse land with a third of the trees (and every big one) as stand-ins.</summary>
    private void Middle(MeshBuilder b, Recipe r)
    {
        if (withPlants)
        {
            for (int k = r.First; k < r.End; k++)
            {
                PlacedPlant p = scenery.Plants[k];
                if (IsTree(p.Kind) && (IsBig(p) || (k % 3) == 0))
                {
                    b.Append(FarKit(p.Kind), Placement(p), p.Tint);
                }
            }
        }

        Land(b, scenery.Field, shade, r.I0, r.J0, 2);
    }

    /// <summary>Coarse land with a few stand-ins, for where the fog has nearly hidden it all.</summary>
    private void Far(MeshBuilder b, Recipe r)
    {
        if (withPlants)
        {
            for (int k = r.First; k < r.End; k++)
            {
                PlacedPlant p = scenery.Plants[k];
                if (IsTree(p.Kind) && ((IsBig(p) && (k & 1) == 0) || (k % 9) == 0))
                {
                    b.Append(FarKit(p.Kind), Placement(p), p.Tint);
                }
            }
        }

        Land(b, scenery.Field, null, r.I0, r.J0, r.LineNear ? 2 : 4);
    }

    /// <summary>Ferns, flowers and stones into <paramref name="detail"/>; bushes into <paramref name="props"/>.</summary>
    private void Small(MeshBuilder detail, MeshBuilder props, Recipe r)
    {
        if (!withPlants)
        {
            return;
        }

        for (int k = r.First; k < r.End; k++)
        {
            PlacedPlant p = scenery.Plants[k];
            if (IsDetail(p.Kind))
            {
                detail.Append(Kit(p.Kind, p.Variant), Placement(p), p.Tint);
            }
            else if (p.Kind == PlantKind.Bush)
            {
                props.Append(Kit(p.Kind, p.Variant), Placement(p), p.Tint);
            }
        }
    }

    private static bool IsDetail(PlantKind kind) => kind is PlantKind.Fern or PlantKind.Flowers or PlantKind.Rock;

    /// <summary>Trees and boulders: the plants of the chunk's own mesh.</summary>
    private static bool IsTree(PlantKind kind) => !IsDetail(kind) && kind != PlantKind.Bush;

    private static bool IsBig(PlacedPlant p) => p.Kind == PlantKind.Boulder || p.Scale > 1.3f;

    private static Matrix4x4 Placement(PlacedPlant p) =>
        Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateRotationY(p.Yaw) * Matrix4x4.CreateTranslation(p.Position - new Vector3(0f, p.Sink, 0f));

    /// <summary>A plant's mesh: the Forest's own, or its burnt counterpart on the Lava lands.</summary>
    private Mesh Kit(PlantKind kind, int variant) =>
        burnt ? Lava.CharredTrees.Get(kind, variant) : PlantKit.Get(kind, variant);

    private Mesh FarKit(PlantKind kind) => burnt ? Lava.CharredTrees.Far(kind) : PlantKit.Far(kind);

    /// <summary>
    /// The ground of one chunk from the lattice, every <paramref name="stride"/>-th point, with a
    /// skirt hanging from its edges so no gap opens where a fine chunk meets a coarse one.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Land(MeshBuilder b, TerrainField field, GroundShade? shade, int i0, int j0, int stride)
    {
        int n = ForestArt.ChunkCells;
        for (int j = j0; j < j0 + n; j += stride)
        {
            for (int i = i0; i < i0 + n; i += stride)
            {
                Vector3 p00 = field.LatticePoint(i, j);
                Vector3 p10 = field.LatticePoint(i + stride, j);
                Vector3 p01 = field.LatticePoint(i, j + stride);
                Vector3 p11 = field.LatticePoint(i + stride, j + stride);
                if ((((i / stride) + (j / stride)) & 1) == 0)
                {
                    GroundTriangle(b, field, shade, p00, p01, p11);
                    GroundTriangle(b, field, shade, p00, p11, p10);
                }
                else
                {
                    GroundTriangle(b, field, shade, p00, p01, p10);
                    GroundTriangle(b, field, shade, p10, p01, p11);
                }
            }
        }

        // the coarser the ground, the further its edge may stray from a finer neighbour's
        var down = new Vector3(0f, 2.5f * stride, 0f);
        for (int k = 0; k < n; k += stride)
        {
            // south (-z) edge faces -z, north faces +z, west faces -x, east faces +x
            Skirt(b, field.LatticePoint(i0 + k + stride, j0), field.LatticePoint(i0 + k, j0), down);
            Skirt(b, field.LatticePoint(i0 + k, j0 + n), field.LatticePoint(i0 + k + stride, j0 + n), down);
            Skirt(b, field.LatticePoint(i0, j0 + k), field.LatticePoint(i0, j0 + k + stride), down);
            Skirt(b, field.LatticePoint(i0 + n, j0 + k + stride), field.LatticePoint(i0 + n, j0 + k), down);
        }
    }

    /// <summary>A strip hanging from the edge a-c, facing out of the chunk (a to c runs clockwise seen from above).</summary>
    private static void Skirt(MeshBuilder b, Vector3 a, Vector3 c, Vector3 down) =>
        b.AddFlatQuad(a - down, c - down, c, a, WorldPalette.EarthDark);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void GroundTriangle(MeshBuilder b, TerrainField field, GroundShade? shade, Vector3 a, Vector3 c1, Vector3 c2)
    {
        Vector3 n = Vector3.Cross(c1 - a, c2 - a);
        float len = n.Length();
        n = len > 1e-9f ? n / len : Vector3.UnitY;
        if (n.Y < 0f)
        {
            (c1, c2) = (c2, c1);
            n = -n;
        }

        Color32 col = field.GroundColor((a + c1 + c2) / 3f, n);
        int k;
        if (shade != null)
        {
            // the shade of the plants round about, corner by corner, so it fades across the face
            k = b.AddVertex(a, n, shade.Shade(col, a));
            b.AddVertex(c1, n, shade.Shade(col, c1));
            b.AddVertex(c2, n, shade.Shade(col, c2));
        }
        else
        {
            k = b.AddVertex(a, n, col);
            b.AddVertex(c1, n, col);
            b.AddVertex(c2, n, col);
        }

        b.AddTriangle(k, k + 1, k + 2);
    }
}
