using Engine.Core;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The scenery's own stretch of the seeded random source: the level's scenery seed decides where
/// every tree stands, whatever seed the run was started with. Disposing hands the source back to
/// the run, reseeded from a draw taken before, so the run stays the same run for its seed.
/// </summary>
public readonly struct SceneryRandom : IDisposable
{
    private readonly int resume;

    private SceneryRandom(int resume)
    {
        this.resume = resume;
    }

    /// <summary>Seeds <see cref="Rng"/> with <paramref name="seed"/> until disposed.</summary>
    public static SceneryRandom Begin(int seed)
    {
        int resume = (int)(Rng.NextULong() >> 33);
        Rng.Seed(seed);
        return new SceneryRandom(resume);
    }

    public void Dispose() => Rng.Seed(resume);
}
