/*
 * Keeps the components and active state of one node in a scene tree, and passes searches and
 * destroys on to the current World. The constructor registers the object with the world, which
 * picks its scene; adding a component attaches it, runs its attach hook and hands a Behaviour to
 * the world to be woken. SetActive and HierarchyChanged combine the object's own flag with its
 * parent's state and carry a change down the tree. The static Destroy methods only queue a
 * request, which the world carries out later.
 */
using System.Numerics;

namespace Engine.Scene;

/// <summary>A named object of a scene: a transform, a tag, a layer and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // The world lists the object in the scene being built, or in the active scene when none
        // is, and returns that scene.
        SceneData = World.Current.Register(this);
        ActiveInHierarchy = true;
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Render and physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Stored result of the object's own flag and its parent's state, so a read needs no walk up
    /// the tree; HierarchyChanged keeps it up to date.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    internal SceneData SceneData { get; set; }

    /// <summary>Name of the scene this object belongs to ("DontDestroyOnLoad" once kept alive).</summary>
    public string SceneName => SceneData.Name;

    public T AddComponent<T>()
        where T : Component, new()
    {
        T c = new();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds an already configured component instance.</summary>
    public T AddComponent<T>(T c)
        where T : Component
    {
        // The world tears down an object's components only once, so one added afterwards would
        // never be detached.
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        }

        // Attach comes first because OnAttached and the wake-up calls may read GameObject, which
        // throws until an owner is set.
        c.Attach(this);
        components.Add(c);
        c.OnAttached();
        if (c is Behaviour b)
        {
            // Hooks must be set before BehaviourAdded, because enabling reads them to choose the
            // update lists. In an activated scene with the object active, Awake runs inside that
            // call, and OnEnable too if the behaviour is enabled.
            b.Hooks = BehaviourHooks.For(b.GetType());
            World.Current.BehaviourAdded(b);
        }

        return c;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            // A component can be destroyed and still listed while its object is being torn down,
            // hence the second test.
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Searches depth first, the object itself before its children. An inactive object's own
    /// components are passed over unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            T? t = GetComponent<T>();
            if (t != null)
            {
                return t;
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? c = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Starts at this object and climbs to the root, without looking at active state.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? p = Transform; p != null; p = p.Parent)
        {
            T? t = p.GameObject.GetComponent<T>();
            if (t != null)
            {
                return t;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends without clearing the list, so results of several calls can be gathered. A parent's
    /// matches come before its children's, and an inactive object ends the walk for its whole
    /// branch unless includeInactive is set.
    /// </summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.CollectInChildren(into, includeInactive);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Sets only the object's own flag. Under an inactive parent, SetActive(true) leaves
    /// ActiveInHierarchy false until that parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        HierarchyChanged();
    }

    internal void HierarchyChanged()
    {
        bool now = activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);
        // The children depend on this object only through ActiveInHierarchy, so when it stays the
        // same the walk can end here.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Stored before the world is told and the children are visited, since both read it: the
        // world refuses to wake a behaviour on an inactive object, and each child looks at its
        // parent's value.
        ActiveInHierarchy = now;
        World.Current.ActiveChanged(this, now);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.HierarchyChanged();
        }
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    // ---- statics over the live world ------------------------------------------------

    /// <summary>The first active object with exactly this name, or null.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name, false);

    /// <summary>Like <see cref="Find"/> but also finds inactive objects.</summary>
    public static GameObject? FindIncludingInactive(string name) => World.Current.FindByName(name, true);

    public static GameObject? FindWithTag(string tag) => World.Current.FindByTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllByTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Like <see cref="FindObjectsOfType{T}(bool)"/> into a list the caller keeps (cleared first), so a search repeated every frame allocates nothing.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class => World.Current.FindObjectsOfType(results, includeInactive);

    /// <summary>Destroys an object and its children at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj != null)
        {
            World.Current.Destroy(obj, null, delay);
        }
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c != null)
        {
            World.Current.Destroy(null, c, delay);
        }
    }

    /// <summary>Keeps the root of this object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => World.Current.KeepAlive(obj.Transform.Root.GameObject);

    /// <summary>Builds a template's object tree at a position and rotation.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // Behaviours that the template adds to active objects in an activated scene run Awake
        // during Build, so before the parent and position given here are applied.
        GameObject root = template.Build();
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }

        root.Transform.SetPositionAndRotation(position, rotation);
        return root;
    }

    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        GameObject root = template.Build();
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }

        return root;
    }

    public override string ToString() => Name;
}
