using Engine.Core;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// Smooth 2-D value noise (0 to 1) from a lattice of values drawn from <see cref="Rng"/> when it is
/// made, so the same seed gives the same hills, woods and meadows. Lookups are pure.
/// </summary>
public sealed class ValueNoise
{
    private const int Size = 256;
    private readonly byte[] perm = new byte[Size * 2];
    private readonly float[] values = new float[Size];

    public ValueNoise()
    {
        for (int i = 0; i < Size; i++)
        {
            perm[i] = (byte)i;
            values[i] = Rng.Value;
        }

        for (int i = Size - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }

        Array.Copy(perm, 0, perm, Size, Size);
    }

    /// <summary>Noise at (x, z) in lattice units: 0 to 1, smooth, one feature about every unit.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float Sample(float x, float z)
    {
        float fx = MathF.Floor(x);
        float fz = MathF.Floor(z);
        int ix = (int)fx & (Size - 1);
        int iz = (int)fz & (Size - 1);
        float tx = x - fx;
        float tz = z - fz;
        tx = tx * tx * (3f - (2f * tx));
        tz = tz * tz * (3f - (2f * tz));
        float a = Lattice(ix, iz);
        float b = Lattice(ix + 1, iz);
        float c = Lattice(ix, iz + 1);
        float d = Lattice(ix + 1, iz + 1);
        float ab = a + ((b - a) * tx);
        float cd = c + ((d - c) * tx);
        return ab + ((cd - ab) * tz);
    }

    /// <summary>Octaves of <see cref="Sample"/> at doubling frequency and halving weight, 0 to 1.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float Fractal(float x, float z, int octaves)
    {
        float sum = 0f;
        float weight = 1f;
        float total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Sample(x + (o * 17.31f), z - (o * 11.17f)) * weight;
            total += weight;
            weight *= 0.5f;
            x *= 2.03f;
            z *= 2.03f;
        }

        return sum / total;
    }

    /// <summary>A value 0 to 1 for one lattice point, the same every time (for per-face jitter).</summary>
    public float Hash(int x, int z) => Lattice(x & (Size - 1), z & (Size - 1));

    private float Lattice(int x, int z) => values[perm[perm[x & (Size - 1)] + (z & (Size - 1))]];
}
