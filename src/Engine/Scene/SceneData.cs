namespace Engine.Scene;

/// <summary>The objects of one loaded (or loading) scene.</summary>
internal sealed class SceneData
{
    public SceneData(string name, bool activated)
    {
        Name = name;
        Activated = activated;
    }

    public string Name { get; }

    /// <summary>False while an asynchronous load has built the scene but not yet activated it.</summary>
    public bool Activated { get; set; }

    public List<GameObject> Objects { get; } = new();
}
