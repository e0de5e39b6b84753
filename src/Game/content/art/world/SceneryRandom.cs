using Engine.Core;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The scenery's own stretch of the seeded random source: the level's scenery seed decides where
/// every tree stands, whatever seed the run was started with. Disposing hands the source back to
/// the run, reseeded from a draw taken before, so the run stays the same run for its seed. A
/// build spread over frames lends the source back to the run between its parts
/// (<see cref="Pause"/>, <see cref="Resume"/>), so whatever draws in those frames neither takes the
/// scenery's numbers nor gets them.
/// </summary>
public sealed class SceneryRandom : IDisposable
{
    private readonly int resume;
    private Rng.State run;
    private Rng.State scenery;
    private bool paused;

    private SceneryRandom(int resume, Rng.State run)
    {
        this.resume = resume;
        this.run = run;
    }

    /// <summary>Seeds <see cref="Rng"/> with <paramref name="seed"/> until disposed.</summary>
    public static SceneryRandom Begin(int seed)
    {
        int resume = (int)(Rng.NextULong() >> 33);
        Rng.State run = Rng.Save();
        Rng.Seed(seed);
        return new SceneryRandom(resume, run);
    }

    /// <summary>Gives the run its source back until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (!paused)
        {
            paused = true;
            scenery = Rng.Save();
            Rng.Restore(run);
        }
    }

    /// <summary>Takes the source back for the scenery where it stopped.</summary>
    public void Resume()
    {
        if (paused)
        {
            paused = false;
            run = Rng.Save();
            Rng.Restore(scenery);
        }
    }

    public void Dispose()
    {
        paused = false;
        Rng.Seed(resume);
    }
}
