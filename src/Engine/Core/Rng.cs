namespace Engine.Core;

/// <summary>
/// The one seeded source of every random draw in a run (xorshift128+), so that the same
/// seed, frame step and input give the same run.
/// </summary>
public static class Rng
{
    private static ulong s0 = 0x9E3779B97F4A7C15UL;
    private static ulong s1 = 0xBF58476D1CE4E5B9UL;

    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
        if (s0 == 0 && s1 == 0)
        {
            s1 = 1;
        }
    }

    /// <summary>The source's whole state, to lend the source to one job and take it back unchanged.</summary>
    public readonly record struct State(ulong S0, ulong S1, int Seed);

    /// <summary>The state now.</summary>
    public static State Save() => new(s0, s1, CurrentSeed);

    /// <summary>Puts back a state taken with <see cref="Save"/>.</summary>
    public static void Restore(State state)
    {
        s0 = state.S0;
        s1 = state.S1;
        CurrentSeed = state.Seed;
    }

    private static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong r = z;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    public static ulong NextULong()
    {
        ulong x = s0;
        ulong y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (NextULong() >> 40) * (1.0f / (1UL << 24));

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>An integer in [min, max) like the engines games are used to; max is exclusive.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        return min + (int)(NextULong() % (ulong)(max - min));
    }
}
