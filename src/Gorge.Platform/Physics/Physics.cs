using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Physics;

/// <summary>
/// World queries and the layer collision matrix. Queries see the colliders as of the last physics step
/// (plus colliders enabled, disabled or resized since, which are brought in first); call
/// <see cref="SyncTransforms"/> to make them see transforms moved since the last step. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer but 2 ("ignore raycast").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly uint[] IgnoreMatrix = new uint[32];
    private static readonly Collider[] SingleBuffer = new Collider[1];
    private static Collider[] overlapBuffer = new Collider[64];
    private static RaycastHit[] raycastBuffer = new RaycastHit[32];

    static Physics()
    {
        Engine.Resetting += static () =>
        {
            Array.Clear(IgnoreMatrix);
            MatrixVersion++;
            queriesHitTriggers = true;
        };
    }

    /// <summary>Counts the changes to the collision matrix, so the physics world knows to sort its pairs again.</summary>
    internal static int MatrixVersion { get; private set; }

    /// <summary>Whether queries report triggers when they ask <see cref="QueryTriggerInteraction.UseGlobal"/>. Default true.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>The gravity of the world, (0, -9.81, 0).</summary>
    public static Vector3 gravity => new(0f, -9.81f, 0f);

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            IgnoreMatrix[layer1] |= 1u << layer2;
            IgnoreMatrix[layer2] |= 1u << layer1;
        }
        else
        {
            IgnoreMatrix[layer1] &= ~(1u << layer2);
            IgnoreMatrix[layer2] &= ~(1u << layer1);
        }

        MatrixVersion++;
    }

    /// <summary>True when the two layers are set to pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (IgnoreMatrix[layer1] & (1u << layer2)) != 0;
    }

    /// <summary>
    /// The colliders touching a sphere, on the layers of <paramref name="layerMask"/>. Allocates a new array
    /// each call; per-frame code should prefer <see cref="OverlapSphereNonAlloc"/>.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int count;
        while (true)
        {
            count = PhysicsWorld.Current.OverlapSphere(position, radius, overlapBuffer, layerMask, HitsTriggers(queryTriggerInteraction));
            if (count < overlapBuffer.Length)
            {
                break;
            }

            overlapBuffer = new Collider[overlapBuffer.Length * 2];
        }

        if (count == 0)
        {
            return [];
        }

        var result = new Collider[count];
        Array.Copy(overlapBuffer, result, count);
        Array.Clear(overlapBuffer, 0, count);
        return result;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders touching a sphere (exact shape test) on the layers of
    /// <paramref name="layerMask"/> and returns how many; stops when the buffer is full. Does not allocate.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.OverlapSphere(position, radius, results, layerMask, HitsTriggers(queryTriggerInteraction));

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        bool any = PhysicsWorld.Current.OverlapSphere(position, radius, SingleBuffer, layerMask, HitsTriggers(queryTriggerInteraction)) > 0;
        SingleBuffer[0] = null!;
        return any;
    }

    /// <summary>
    /// Casts a ray and reports the nearest collider hit within <paramref name="maxDistance"/>. Colliders that
    /// contain the origin are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(ray.origin, ray.direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(ray.origin, ray.direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out _);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider it would touch within <paramref name="maxDistance"/> (the distance the
    /// sphere's centre travels). Colliders the sphere already overlaps at the start are not hit.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.SphereCast(origin, radius, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first. Allocates the array.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int count;
        while (true)
        {
            count = PhysicsWorld.Current.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), raycastBuffer);
            if (count < raycastBuffer.Length)
            {
                break;
            }

            raycastBuffer = new RaycastHit[raycastBuffer.Length * 2];
        }

        var result = new RaycastHit[count];
        Array.Copy(raycastBuffer, result, count);
        Array.Clear(raycastBuffer, 0, count);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with the hits along the ray, nearest first, and returns how many. Does not allocate.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), results);

    /// <summary>Pushes transforms moved since the last physics step into the world, so queries see them now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();

    internal static bool LayersCollide(int a, int b) => (IgnoreMatrix[a] & (1u << b)) == 0;

    /// <summary>The mask of the layers that collide with <paramref name="layer"/>.</summary>
    internal static int CollisionMaskOf(int layer) => (int)~IgnoreMatrix[layer];

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
    }
}
