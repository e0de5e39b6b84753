namespace Engine.Scene;

/// <summary>
/// A recipe for an object tree (the engine's prefab): calling <see cref="Build"/> creates a
/// fresh copy. Templates are registered by name so content can refer to them.
/// </summary>
public sealed class Template
{
    private static readonly Dictionary<string, Template> Registry = new();
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public GameObject Build()
    {
        GameObject root = build();
        return root;
    }

    public static Template Register(string name, Func<GameObject> build)
    {
        var t = new Template(name, build);
        Registry[name] = t;
        return t;
    }

    public static Template? Get(string name) => Registry.TryGetValue(name, out Template? t) ? t : null;

    internal static void ClearRegistry() => Registry.Clear();
}
