using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Render;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The soft shade trees, bushes and boulders cast on the ground round their feet, baked into the
/// land's vertex colours when the land is built: nothing more to draw and nothing blended, and the
/// low-poly ground reads it as a darker, softer patch under every plant. A grid of the plants'
/// footprints answers how dark a point of the ground is.
/// </summary>
internal sealed class GroundShade
{
    /// <summary>How much light the ground loses right under a canopy.</summary>
    public const float Darkness = 0.45f;

    private const float Cell = 12f;

    // the footprints cell by cell in one array, and where each cell's run of it starts: the
    // shade is kept for the whole level (the land near the camera is made as it comes), so it
    // holds one small record a plant rather than a list a cell
    private readonly Dictionary<long, (int Start, int Count)> cells = new();
    private readonly (float X, float Z, float R)[] footprints;

    /// <summary>The shade of the tall plants among <paramref name="plants"/>.</summary>
    public GroundShade(IReadOnlyList<PlacedPlant> plants)
    {
        int n = 0;
        for (int i = 0; i < plants.Count; i++)
        {
            PlacedPlant p = plants[i];
            if (Footprint(p.Kind) * p.Scale <= 0f)
            {
                continue;
            }

            CollectionsMarshal.GetValueRefOrAddDefault(cells, KeyOf(p.Position), out _).Count++;
            n++;
        }

        int start = 0;
        foreach (long key in cells.Keys.ToArray())
        {
            ref (int Start, int Count) run = ref CollectionsMarshal.GetValueRefOrNullRef(cells, key);
            run = (start, run.Count);
            start += run.Count;
        }

        footprints = new (float, float, float)[n];
        for (int i = 0; i < plants.Count; i++)
        {
            PlacedPlant p = plants[i];
            float r = Footprint(p.Kind) * p.Scale;
            if (r <= 0f)
            {
                continue;
            }

            // the run's start moves along as it fills, and is put back below
            ref (int Start, int Count) run = ref CollectionsMarshal.GetValueRefOrNullRef(cells, KeyOf(p.Position));
            footprints[run.Start++] = (p.Position.X, p.Position.Z, r);
        }

        foreach (long key in cells.Keys.ToArray())
        {
            ref (int Start, int Count) run = ref CollectionsMarshal.GetValueRefOrNullRef(cells, key);
            run.Start -= run.Count;
        }
    }

    /// <summary>Plants counted.</summary>
    public int Count => footprints.Length;

    /// <summary>The shade's reach for a kind (0: casts none worth showing).</summary>
    public static float Footprint(PlantKind kind) => kind switch
    {
        PlantKind.Conifer => 2.6f,
        PlantKind.Broadleaf => 3.6f,
        PlantKind.Birch => 2.2f,
        PlantKind.Bush => 1.5f,
        PlantKind.Boulder => 1.8f,
        _ => 0f,
    };

    /// <summary>0 in the open to <see cref="Darkness"/> under a canopy, fading over a few metres round it.</summary>
    public float At(float x, float z)
    {
        int ci = (int)MathF.Floor(x / Cell);
        int cj = (int)MathF.Floor(z / Cell);
        float best = 0f;
        for (int dj = -1; dj <= 1; dj++)
        {
            for (int di = -1; di <= 1; di++)
            {
                if (!cells.TryGetValue(Key(ci + di, cj + dj), out (int Start, int Count) run))
                {
                    continue;
                }

                for (int k = run.Start; k < run.Start + run.Count; k++)
                {
                    (float px, float pz, float r) = footprints[k];
                    float dx = x - px;
                    float dz = z - pz;
                    float reach = (r * 1.6f) + 2.5f;
                    float d2 = (dx * dx) + (dz * dz);
                    if (d2 >= reach * reach)
                    {
                        continue;
                    }

                    float s = 1f - TerrainField.SmoothStep(r * 0.5f, reach, MathF.Sqrt(d2));
                    best = MathF.Max(best, s);
                }
            }
        }

        return best * Darkness;
    }

    /// <summary>A colour in the shade of <paramref name="at"/>.</summary>
    public Color32 Shade(Color32 c, Vector3 at)
    {
        float s = At(at.X, at.Z);
        if (s <= 0f)
        {
            return c;
        }

        float k = 1f - s;
        return new Color32((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
    }

    private static long Key(int i, int j) => ((long)i << 32) ^ (uint)j;

    private static long KeyOf(Vector3 p) => Key((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
}
