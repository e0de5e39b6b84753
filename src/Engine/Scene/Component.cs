namespace Engine.Scene;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Engine hook: the component was added (before Awake). Used by engine facilities.</summary>
    internal protected virtual void OnAttached()
    {
    }

    /// <summary>Engine hook: the component is going away.</summary>
    internal protected virtual void OnDetached()
    {
    }

    internal virtual void OnActiveInHierarchyChanged(bool active)
    {
    }
}
