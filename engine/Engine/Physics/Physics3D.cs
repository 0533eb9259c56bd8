using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Queries and settings of the current loop's <see cref="PhysicsWorld"/>. Queries that return many results fill a
/// caller buffer (an array converts to a span) and return how many they stored; nothing is allocated.
/// Rays do not report shapes they start inside; casts report shapes they start overlapping at distance 0.
/// </summary>
public static class Physics3D
{
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    /// <summary>Every layer but "Ignore Raycast": what rays and casts test unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    static PhysicsWorld World => PhysicsWorld.Current;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default true).</summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>Runs a physics step now (trigger calls included), outside the loop's fixed steps.</summary>
    public static void Simulate() => World.Step();

    // ---------- rays ----------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first; keeps the nearest when the buffer is short.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastAll(Ray ray, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True if a solid (or, when asked, trigger) collider lies on the segment between the points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(start, end - start, out hit, (end - start).Length(), layerMask, queryTriggerInteraction);

    // ---------- casts ----------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Cast(Shape.Sphere(origin, radius), direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.CastAll(Shape.Sphere(origin, radius), direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps an oriented box (centre, half extents, rotation) along the direction.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Cast(Shape.Box(center, orientation, halfExtents), direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity);

    public static int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Span<RaycastHit> results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.CastAll(Shape.Box(center, orientation, halfExtents), direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Cast(Shape.Capsule(point1, point2, radius), direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    // ---------- overlaps ----------

    /// <summary>Colliders touching the sphere, in creation order; stops when the buffer is full.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(Shape.Sphere(center, radius), results, layerMask, queryTriggerInteraction);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(Shape.Box(center, orientation, halfExtents), results, layerMask, queryTriggerInteraction);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results) =>
        OverlapBox(center, halfExtents, results, Quaternion.Identity);

    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(Shape.Capsule(point0, point1, radius), results, layerMask, queryTriggerInteraction);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Check(Shape.Sphere(position, radius), layerMask, queryTriggerInteraction);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Check(Shape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction);

    // ---------- collision rules ----------

    /// <summary>Stops (or restores) triggers and mover contacts between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Stops (or restores) triggers and mover contacts between two colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => World.IgnoreCollision(collider1, collider2, ignore);
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => World.GetIgnoreCollision(collider1, collider2);

    /// <summary>Ignores the pair now and restores it after <paramref name="seconds"/> of game time (see <see cref="PhysicsWorld.IgnoreCollisionFor"/>).</summary>
    public static void IgnoreCollisionFor(Collider collider1, Collider collider2, float seconds) => World.IgnoreCollisionFor(collider1, collider2, seconds);
}
