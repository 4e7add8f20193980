using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.UI;

namespace Gorge.Platform.Physics;

/// <summary>
/// Ray tests against the enabled <see cref="Collider2D"/> components (the UI canvas's tap areas). Rays run in
/// world x-y; each collider is tested in its own object's plane, after its RectTransform is brought up to date.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but 2 ("ignore raycast"), as for the 3D queries.</summary>
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;

    private static readonly List<Collider2D> Colliders = new(16);

    static Physics2D()
    {
        Engine.Resetting += static () =>
        {
            foreach (var c in Colliders)
            {
                c.registryIndex = -1;
            }

            Colliders.Clear();
            queriesHitTriggers = true;
        };
    }

    /// <summary>Whether rays report trigger colliders. Default true.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// The nearest enabled 2D collider on the layers of <paramref name="layerMask"/> met by the ray within
    /// <paramref name="distance"/>; a ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var result = default(RaycastHit2D);
        float length = direction.Length();
        if (length < 1e-12f || !(distance >= 0f))
        {
            return result;
        }

        var dir = direction / length;
        float best = distance;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.isActiveAndEnabled || (layerMask & (1 << c.gameObject.layer)) == 0 || (c.isTrigger && !queriesHitTriggers))
            {
                continue;
            }

            c.GetComponent<RectTransform>()?.SyncUpwards();
            var t = c.transform;
            var worldOrigin = new Vector3(origin, t.position.Z);
            var toLocal = t.worldToLocalMatrix;
            var o = Vector3.Transform(worldOrigin, toLocal);
            var d = Vector3.TransformNormal(new Vector3(dir, 0f), toLocal);
            if (!c.IntersectLocal(new Vector2(o.X, o.Y), new Vector2(d.X, d.Y), best, out float hitT, out var localNormal))
            {
                continue;
            }

            if (result.collider is not null && hitT >= best)
            {
                continue;
            }

            best = hitT;
            var worldNormal = Vector3.TransformNormal(new Vector3(localNormal, 0f), t.localToWorldMatrix);
            var n = new Vector2(worldNormal.X, worldNormal.Y);
            result = new RaycastHit2D
            {
                collider = c,
                distance = hitT,
                point = origin + (dir * hitT),
                normal = n.LengthSquared() > 0f ? Vector2.Normalize(n) : Vector2.Zero,
            };
        }

        return result;
    }

    internal static void Register(Collider2D c)
    {
        if (c.registryIndex >= 0)
        {
            return;
        }

        c.registryIndex = Colliders.Count;
        Colliders.Add(c);
    }

    internal static void Unregister(Collider2D c)
    {
        int index = c.registryIndex;
        if (index < 0 || index >= Colliders.Count || !ReferenceEquals(Colliders[index], c))
        {
            c.registryIndex = -1;
            return;
        }

        int last = Colliders.Count - 1;
        if (index != last)
        {
            Colliders[index] = Colliders[last];
            Colliders[index].registryIndex = index;
        }

        Colliders.RemoveAt(last);
        c.registryIndex = -1;
    }
}
