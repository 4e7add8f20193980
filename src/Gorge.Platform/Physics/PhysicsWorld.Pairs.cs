using Gorge.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Grows whenever a collider joins or leaves a body or the world, or a body turns kinematic or dynamic: what
    /// the pair filter copied into the colliders (<see cref="Collider.RefreshPairRules"/>) is then taken again.
    /// </summary>
    internal static int BodyRuleChanges { get; private set; }

    internal static void BodyRulesChanged() => BodyRuleChanges++;

    private void CheckTriggerFlags()
    {
        // While no object has changed layer since the layers were last looked at, each record knows its layer.
        bool layersKnown = seenLayerChanges == GameObject.LayerChanges;
        for (int i = 0; i < allColliders.Count; i++)
        {
            var c = allColliders[i];
            if (c.isTrigger != c.registeredAsTrigger)
            {
                MarkDirty(c);
            }
            else if (c is MeshCollider m && m.MeshChanged)
            {
                MarkShapeDirty(c);
            }

            if (layersKnown)
            {
                continue;
            }

            ref var record = ref records[i];
            int layer = c.gameObject.layer;
            if (layer != record.gridLayer)
            {
                record.gridLayer = layer;
                staticGridDirty = true;
                movingGridDirty = true;
                RefreshPairs(c);
            }
        }

        // Every record now has its object's layer.
        seenLayerChanges = GameObject.LayerChanges;
    }

    /// <summary>The collider's pairs are looked at again (a pair the tree refused may now make contacts).</summary>
    internal void RefreshPairs(Collider c)
    {
        if (!c.registered)
        {
            return;
        }

        for (int i = 0; i < c.shapes.Count; i++)
        {
            var shape = c.shapes[i];
            if (shape.RigidBody is not null)
            {
                world.DynamicTree.Update(shape);
            }
        }
    }

    private static class LayerAndTriggerFilter
    {
        public static bool MayCollide(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Two shapes of one body never collide (the library's own rule, asked first as it reads the shapes alone).
            bool shapeA = Unpack(proxyA, out var bodyA, out var a);
            bool shapeB = Unpack(proxyB, out var bodyB, out var b);
            if (shapeA && shapeB && ReferenceEquals(bodyA, bodyB))
            {
                return false;
            }

            if (a is null || b is null)
            {
                return true;
            }

            // Triggers never make contacts; their overlaps are found after the step.
            if (a.isTrigger || b.isTrigger)
            {
                return false;
            }

            a.RefreshPairRules();
            b.RefreshPairRules();

            // Only a dynamic body is moved by a contact: kinematic and static pairs need no test.
            if (!a.pairDynamic && !b.pairDynamic)
            {
                return false;
            }

            return Physics.LayersCollide(a.pairLayer, b.pairLayer);
        }

        // Whether the proxy is a body's shape, with its body and collider. Our two kinds of shape are sealed, so they
        // are told by their type alone: the filter runs for every pair a crowd's moving shapes brush past.
        private static bool Unpack(IDynamicTreeProxy proxy, out RigidBody? body, out Collider? owner)
        {
            if (proxy is ColliderShape s)
            {
                body = s.RigidBody;
                owner = s.Owner;
                return true;
            }

            if (proxy is MeshTriangleShape t)
            {
                body = t.RigidBody;
                owner = t.Owner;
                return true;
            }

            owner = null;
            if (proxy is RigidBodyShape other)
            {
                body = other.RigidBody;
                return true;
            }

            body = null;
            return false;
        }
    }
}
