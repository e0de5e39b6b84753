using Engine.Scene;

namespace RaptorRails.Bench;

/// <summary>Starts the benchmark's running tweens.</summary>
internal static class TweenLoad
{
    public static void Start(GameObject root, int count)
    {
        _ = root;
        _ = count;
    }

    public static string Describe(int count) => $"{count} tweens (not yet available)";
}
