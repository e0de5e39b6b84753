namespace RaptorRails.Dino;

/// <summary>The animation parameters the dinosaur controllers write and the creature rigs read.</summary>
public static class DinoAnim
{
    /// <summary>Integer parameter holding a walking creature's <see cref="Core.Dino_State"/>.</summary>
    public const string AnimCount = "AnimCount";

    /// <summary>Integer parameter holding a flyer's <see cref="Core.PteraState"/>.</summary>
    public const string PteraCount = "PteraCount";
}
