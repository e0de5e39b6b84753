namespace RaptorRails.Core;

/// <summary>Where the game goes when nothing else says: the scene the start-up scene moves on to.</summary>
public static class SceneFlow
{
    /// <summary>The gallery ("Gallery"), while the menus are not in the game.</summary>
    public const string DefaultFirstScene = "Gallery";

    /// <summary>The scene the start-up scene moves on to (and "home" goes to while there is no menu).</summary>
    public static string FirstSceneAfterStartUp { get; set; } = DefaultFirstScene;
}
