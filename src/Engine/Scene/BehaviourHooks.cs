/*
 * Finds by reflection which of the three per-frame hooks a behaviour type overrides, and caches
 * the result so later instances of that type share it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool Update;
    public bool LateUpdate;
    public bool FixedUpdate;

    public static BehaviourHooks For(Type t) => Cache.GetOrAdd(t, Build);

    private static BehaviourHooks Build(Type t) => new()
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
    };

    private static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override in an intermediate base class counts too; an untouched hook still reports
        // Behaviour as its declaring type.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
