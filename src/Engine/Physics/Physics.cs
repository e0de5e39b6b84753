using System.Numerics;

namespace Engine.Physics;

/// <summary>Scene-wide physics settings and queries.</summary>
public static class Physics
{
    /// <summary>The layer ray casts skip unless asked for.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Acceleration of free bodies and the pull of grades on consists (0, -9.81, 0) until set.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts see trigger volumes when not told (true until set).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. A collider the ray starts inside is not seen. For a touch on the
    /// screen, pass the origin and direction of the camera's ray through that point.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        List<RaycastHit> hits = PhysicsWorld.Current.CastRay(origin, direction, maxDistance, layerMask, HitTriggers(triggers), true);
        if (hits.Count == 0)
        {
            hit = default;
            return false;
        }

        hit = hits[0];
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray, nearest first (a new array each call).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.CastRay(origin, direction, maxDistance, layerMask, HitTriggers(triggers), false).ToArray();

    /// <summary>Like <see cref="RaycastAll"/> into a buffer; returns how many hits were written (nearest first).</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        List<RaycastHit> hits = PhysicsWorld.Current.CastRay(origin, direction, maxDistance, layerMask, HitTriggers(triggers), false);
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++)
        {
            results[i] = hits[i];
        }

        return n;
    }

    /// <summary>Brings colliders and bodies up to date with transforms moved since the last step.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.PrepareQueries();

    private static bool HitTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };
}
