using System.Numerics;

namespace Heartline.Engine;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>Queries against the physics scene: ray casts and overlaps. They see every enabled collider as it stands now.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>Whether queries report triggers when they are not told otherwise.</summary>
    public static bool QueriesHitTriggers
    {
        get => EngineWorld.Current.physics.QueriesHitTriggers;
        set => EngineWorld.Current.physics.QueriesHitTriggers = value;
    }

    private static bool HitTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>The nearest collider along the ray within maxDistance. A ray that starts inside a collider does not hit it.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        EngineWorld.Current.physics.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, HitTriggers(queryTriggers), out hit);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        EngineWorld.Current.physics.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, QueriesHitTriggers, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        EngineWorld.Current.physics.Raycast(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggers), out hit);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        EngineWorld.Current.physics.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, HitTriggers(queryTriggers), list);
        return list.ToArray();
    }

    /// <summary>Every collider along the ray into a list the caller keeps, nearest first; returns the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        EngineWorld.Current.physics.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, HitTriggers(queryTriggers), results);

    /// <summary>Every enabled collider that touches a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        EngineWorld.Current.physics.OverlapSphere(center, radius, layerMask, HitTriggers(queryTriggers), list);
        return list.ToArray();
    }
}
