namespace RaptorRails.Content.Scenes;

/// <summary>
/// The gallery: where the engine is seen working. The mesh kit under the lit shader on a terrain
/// grid, every UI motion on buttons, the press feedback, a button for each sound and the "Sound"
/// control that toggles the sound setting.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Build()
    {
        GalleryWorld.Build();
        GalleryUi.Build();
    }
}
