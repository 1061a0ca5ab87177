using System.Numerics;

namespace Kavel.Engine.Physics;

/// <summary>World-wide physics settings and queries: gravity, the layer collision matrix, ray casts.</summary>
/// <remarks>
/// Settings are reset to their defaults when a runtime is created. Layers in
/// <see cref="SensorLayerMask"/> ("GameplayTriggers" by default) hold zone volumes: their
/// colliders report trigger enter, stay and exit and never push anything, whatever their trigger
/// flag says, so a zone's box may stay solid in its data and still tell when the bike passes.
/// </remarks>
public static class Physics
{
    /// <summary>Default position iterations of a new rigid body.</summary>
    public const int defaultSolverIterations = 6;

    /// <summary>Default velocity iterations of a new rigid body.</summary>
    public const int defaultSolverVelocityIterations = 2;

    /// <summary>Layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Default mask for ray casts: every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private static readonly Vector3 defaultGravity = new(0f, -9.81f, 0f);
    private static readonly uint[] ignore = new uint[32];
    private static readonly List<RaycastHit> allScratch = new();
    private static Vector3 gravityValue = defaultGravity;

    static Physics()
    {
        Runtime.Created += _ => Reset();
        Reset();
    }

    /// <summary>World gravity in m/s²; gravity zones turn it at run time.</summary>
    public static Vector3 gravity
    {
        get => gravityValue;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
                gravityValue = value;
        }
    }

    /// <summary>Whether ray casts hit trigger volumes (default true).</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Whether collision notifications hand every receiver the same <see cref="Collision"/> object,
    /// refilled for each notification (default true), so collisions allocate nothing. A receiver
    /// that keeps a report past its callback copies what it needs, or sets this to false.
    /// </summary>
    public static bool reuseCollisionCallbacks { get; set; } = true;

    /// <summary>Layers whose colliders always act as trigger volumes (default: "GameplayTriggers").</summary>
    public static int SensorLayerMask { get; set; } = 1 << Layers.GameplayTriggers;

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    /// <remarks>Ignored pairs neither collide nor report triggers.</remarks>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignoreCollision = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignoreCollision)
        {
            ignore[layer1] |= 1u << layer2;
            ignore[layer2] |= 1u << layer1;
        }
        else
        {
            ignore[layer1] &= ~(1u << layer2);
            ignore[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>True when the two layers are set to pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (ignore[layer1] & (1u << layer2)) != 0;

    /// <summary>Casts a ray and reports whether it hit anything on <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Casts a ray; <paramref name="hitInfo"/> holds the nearest hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        var w = PhysicsWorld.Existing;
        return w is not null && w.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queriesHitTriggers);
    }

    /// <summary>Casts <paramref name="ray"/>; <paramref name="hitInfo"/> holds the nearest hit.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask);

    /// <summary>Every collider the ray hits within <paramref name="maxDistance"/>, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = PhysicsWorld.Existing;
        if (w is null)
            return Array.Empty<RaycastHit>();
        w.RaycastAll(origin, direction, allScratch, maxDistance, layerMask, queriesHitTriggers);
        var result = allScratch.ToArray();
        allScratch.Clear();
        return result;
    }

    /// <summary>Every collider <paramref name="ray"/> hits, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, float, int)"/> into a caller's list (no allocation); returns the count.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = PhysicsWorld.Existing;
        if (w is null)
        {
            results.Clear();
            return 0;
        }
        return w.RaycastAll(origin, direction, results, maxDistance, layerMask, queriesHitTriggers);
    }

    /// <summary>Back to defaults: gravity (0, −9.81, 0), the standard layer matrix, triggers hit by queries, reused collision reports.</summary>
    public static void Reset()
    {
        gravityValue = defaultGravity;
        queriesHitTriggers = true;
        reuseCollisionCallbacks = true;
        SensorLayerMask = 1 << Layers.GameplayTriggers;
        Array.Clear(ignore);
        // Zones only need to meet moving things; sparing them the terrain and each other saves work.
        IgnoreLayerCollision(Layers.GameplayTriggers, Layers.Terrain);
        IgnoreLayerCollision(Layers.GameplayTriggers, Layers.GameplayTriggers);
        IgnoreLayerCollision(Layers.GameplayTriggers, Layers.DetailObjects);
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
