// Physics: static access to the running engine's physics world for game code: gravity, the layer
// collision matrix, ray casts, line casts and sphere overlaps. Layer masks default to every layer
// but "Ignore Raycast" (layer 2); whether triggers are hit follows `queriesHitTriggers` unless a query
// says otherwise. Queries see objects where game code last put them (the world syncs once per phase).
using System.Numerics;

namespace Latchwork.Engine;

public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;

    static PhysicsWorld W => EngineLoop.Current?.Physics;

    public static Vector3 gravity
    {
        get => W?.gravity ?? new Vector3(0f, -9.81f, 0f);
        set { if (W != null) W.gravity = value; }
    }

    public static bool queriesHitTriggers
    {
        get => W?.queriesHitTriggers ?? true;
        set { if (W != null) W.queriesHitTriggers = value; }
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W?.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W?.GetIgnoreLayerCollision(layer1, layer2) ?? false;

    /// <summary>Applies moved objects and changed colliders to the world now.</summary>
    public static void SyncTransforms() => W?.SyncTransforms();

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return W?.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction) ?? false;
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W?.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction) ?? Array.Empty<RaycastHit>();

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    // ---- line casts ----

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return W?.Linecast(start, end, out hitInfo, layerMask, queryTriggerInteraction) ?? false;
    }

    // ---- overlaps ----

    /// <summary>Every collider touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W?.OverlapSphere(position, radius, layerMask, queryTriggerInteraction) ?? Array.Empty<Collider>();

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;
}
