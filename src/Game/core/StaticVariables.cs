namespace RaptorRails.Core;

/// <summary>Two process-wide flags of the older sound toggle. Nothing in the game sets <see cref="soundOff"/>.</summary>
public static class StaticVariables
{
    public static bool soundOff;

    public static bool tilting;

    /// <summary>Back to the first-touch values; for test runs that share one process.</summary>
    internal static void ResetForTests()
    {
        soundOff = false;
        tilting = false;
    }
}
