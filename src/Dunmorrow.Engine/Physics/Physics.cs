/*
 * Forwards each call to the PhysicsWorld of the current engine host, so game code can reach
 * physics without holding a world. No state is kept here: gravity, the trigger setting and the
 * ignore filter live in that world and go with it. Layer numbers and collider arguments are
 * checked before they reach the filter, while query arguments pass through unchanged. The query
 * overloads differ in how the ray is given and how results come back, and several share one world
 * method.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Game code's view of the current host's physics: gravity, the layer matrix, ignore pairs and queries.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    /// <summary>
    /// -1 has all 32 bits set, one for each layer 0-31.
    /// </summary>
    public const int AllLayers = -1;
    /// <summary>
    /// A mask with one bit set, not a layer number; DefaultRaycastLayers is its exact complement.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>
    /// Looked up again on each use, so a change of host takes effect at the next call. Caching it
    /// would leave callers talking to the old world.
    /// </summary>
    private static PhysicsWorld W => EngineHost.RequireCurrent().Physics;

    /// <summary>(0, -9.81, 0) unless changed.</summary>
    public static Vector3 gravity
    {
        get => W.gravity;
        // PhysicsBody reads the world's gravity whenever it prepares a dynamic body that uses
        // gravity, so a new value acts from that body's next prepared step. A body falling asleep
        // stores an increment made from the value at that moment.
        set => W.gravity = value;
    }

    /// <summary>Whether queries report triggers by default (true).</summary>
    public static bool queriesHitTriggers
    {
        get => W.queriesHitTriggers;
        set => W.queriesHitTriggers = value;
    }

    /// <summary>Colliders on these two layers stop colliding and triggering each other (or start again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The test stops at the first bad layer, so a call with two bad ones logs one warning.
        // Either way the layer matrix stays as it was.
        if (!ValidLayer(layer1) || !ValidLayer(layer2)) return;
        W.Filter.IgnoreLayers(layer1, layer2, ignore);
    }

    /// <summary>
    /// False can also mean that a layer was out of range, in which case a warning is logged.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => ValidLayer(layer1) && ValidLayer(layer2) && W.Filter.LayersIgnored(layer1, layer2);

    /// <summary>These two colliders stop colliding and triggering each other (or start again).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (!EngineObject.IsAlive(collider1) || !EngineObject.IsAlive(collider2))
        {
            Log.Warning("Physics: IgnoreCollision needs two live colliders");
            return;
        }
        W.Filter.IgnorePair(collider1, collider2, ignore);
    }

    /// <summary>
    /// Asking about a collider that is not alive gives false without a warning, unlike
    /// IgnoreCollision.
    /// </summary>
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => EngineObject.IsAlive(collider1) && EngineObject.IsAlive(collider2) && W.Filter.PairIgnored(collider1, collider2);

    /// <summary>
    /// Layers double as bit positions in an int mask, hence the limit of 31. C# uses only the low
    /// five bits of a shift count, so 1 &lt;&lt; 33 equals 2, the bit of layer 1.
    /// </summary>
    private static bool ValidLayer(int layer)
    {
        if (layer is >= 0 and <= 31) return true;
        Log.Warning($"Physics: layer {layer} is outside 0-31");
        return false;
    }

    /// <summary>
    /// layerMask takes bits, not a layer number: layer 8 alone is 1 &lt;&lt; 8 = 256, whereas
    /// passing 8 selects layer 3.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The third argument here is the distance. An int mask passed in that place converts silently
    /// to float, so 256 becomes a range of 256; name the argument layerMask to avoid this.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first (allocates the array; see <see cref="RaycastNonAlloc"/>).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The caller supplies the array, so one buffer can serve many calls.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider whose volume reaches into the sphere, in the colliders' creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The default mask leaves out the Ignore Raycast layer, while the OverlapSphere methods
    /// default to all layers. Pass the same mask to both when their answers must agree.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.CheckSphere(position, radius, layerMask, queryTriggerInteraction);
}
