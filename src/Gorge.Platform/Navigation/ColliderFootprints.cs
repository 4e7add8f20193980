using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;
using Gorge.Platform.Scenes;

namespace Gorge.Platform.Navigation;

/// <summary>
/// Ground footprints of a scene's static colliders (the buildings), so the navigation grid can be built
/// from what the scene already holds. Meant for scene build time; it walks the whole hierarchy and allocates.
/// </summary>
public static class ColliderFootprints
{
    /// <summary>
    /// Adds to <paramref name="results"/> a footprint for every enabled, solid (not trigger) collider on an
    /// object (active by its own flag and its parents') of <paramref name="scene"/> whose layer is in <paramref name="layerMask"/>, that moves
    /// with no rigid body, and whose bottom is less than <paramref name="clearance"/> above
    /// <paramref name="groundY"/> (agents pass under anything higher). Boxes keep their turn about y;
    /// other shapes block their bounding box.
    /// </summary>
    public static void Collect(Scene scene, int layerMask, List<ObstacleFootprint> results, float groundY = 0f, float clearance = 2f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(results);
        var colliders = new List<Collider>();
        foreach (var root in scene.GetRootGameObjects())
        {
            // While a scene is being built nothing in it is active in the hierarchy yet, so the objects'
            // own flags decide.
            colliders.Clear();
            root.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var collider in colliders)
            {
                if (!collider.enabled || !ActiveSelfUpward(collider.transform) || collider.isTrigger || (layerMask & (1 << collider.gameObject.layer)) == 0 || collider.attachedRigidbody is not null)
                {
                    continue;
                }

                var bounds = collider.bounds;
                if (bounds.min.Y >= groundY + clearance)
                {
                    continue;
                }

                results.Add(Footprint(collider, bounds));
            }
        }
    }

    /// <summary>
    /// Builds the navigation grid of the active scene from its static colliders on the layers of
    /// <paramref name="layerMask"/>, over the rectangle given as for <see cref="NavigationSystem.Build"/>.
    /// </summary>
    public static NavigationSystem BuildGrid(Vector3 origin, float cellSize, int width, int height, float agentRadius, int layerMask)
    {
        var footprints = new List<ObstacleFootprint>();
        Collect(Engine.CreationScene, layerMask, footprints, origin.Y);
        return NavigationSystem.Build(origin, cellSize, width, height, footprints, agentRadius);
    }

    private static bool ActiveSelfUpward(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            if (!t.gameObject.activeSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static ObstacleFootprint Footprint(Collider collider, Rendering.Bounds bounds)
    {
        if (collider is BoxCollider box)
        {
            var t = collider.transform;
            var rotation = t.rotation;
            var up = Vector3.Transform(Vector3.UnitY, rotation);

            // An upright box keeps its own outline; a tilted one blocks its bounding box.
            if (up.Y > 0.999f)
            {
                var size = Vector3.Abs(box.size * t.lossyScale);
                return new ObstacleFootprint(t.TransformPoint(box.center), new Vector2(size.X, size.Z), rotation);
            }
        }

        return new ObstacleFootprint(bounds.center, new Vector2(bounds.size.X, bounds.size.Z));
    }
}
