/*
 * Gives static access to the physics scene of the current world, so that callers need not hold a
 * scene. It keeps no state: settings are read from and written to that scene, and queries are
 * passed on with their arguments unchanged or with a ray split into origin and direction. The
 * scene is looked up on each use, so after the current world changes, the same call reaches
 * another scene with its own settings and colliders.
 */
using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>The current world's physics, read the engine way; each call goes to <see cref="PhysicsScene.Of"/> of <see cref="World.Current"/>.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = PhysicsScene.DefaultRaycastLayers;
    public const int AllLayers = PhysicsScene.AllLayers;
    /// <summary>
    /// A mask with one bit set, not a layer number; DefaultRaycastLayers is its complement.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    public static PhysicsScene Scene => PhysicsScene.Of(World.Current);

    public static Vector3 Gravity
    {
        get => Scene.Gravity;
        set => Scene.Gravity = value;
    }

    /// <summary>
    /// Decides for queries that pass UseGlobal; Ignore and Collide override it for a single call.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => Scene.QueriesHitTriggers;
        set => Scene.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Read by ray and sphere casts as they run. Unlike the trigger setting, it has no override per
    /// call.
    /// </summary>
    public static bool QueriesHitBackfaces
    {
        get => Scene.QueriesHitBackfaces;
        set => Scene.QueriesHitBackfaces = value;
    }

    /// <summary>
    /// The scene normalises the direction, so maxDistance is in world units: (0, 0, 5) with a limit
    /// of 10 reaches 10 units, not 50. A zero direction, or a negative or NaN limit, returns false
    /// with a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Still searches for the nearest hit and then discards it, so it saves no work over the
    /// overload that returns it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(ray, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The segment's length becomes the distance limit, so hit.Distance counts from start. Equal
    /// points leave no direction and give false.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.Linecast(start, end, out hit, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Returns a new array, empty when nothing is hit. Sort by Distance where order matters.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The search stops once results is full, so the hits kept need not be the nearest ones; a
    /// count equal to the length may mean that others were left out. Entries past the count keep
    /// their old contents. An empty buffer gives 0 and a null one throws.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// A negative or NaN radius gives false. A collider already touching the sphere at its start is
    /// skipped, so pair this with CheckSphere when that matters.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.SphereCast(ray, radius, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Unlike SphereCast, this includes colliders overlapped at the start, at distance 0. A radius
    /// of 0 is cast as a ray, which also fills TriangleIndex; larger ones leave it at -1.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Fills the buffer under the same rules as RaycastNonAlloc.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The default mask takes in the Ignore Raycast layer, which the casts leave out by default.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Stops at the first touching collider. Its default mask is the casts' one, so a collider on
    /// Ignore Raycast is found by OverlapSphere but not here unless a mask is given.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Ignored pairs do not affect the casts and overlaps, which filter by enabled state, trigger
    /// setting and layer mask.
    /// </summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => Scene.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => Scene.GetIgnoreCollision(collider1, collider2);

    /// <summary>
    /// Takes layer numbers, not masks: pass 9, not 1 &lt;&lt; 9.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Scene.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Scene.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// Casts and overlaps sync the scene themselves before walking its tree, so a query does not
    /// need this call first.
    /// </summary>
    public static void SyncTransforms() => Scene.SyncTransforms();
}
