/*
 * Builds the colliders and bodies that the physics tests place in their scenes, and turns query
 * results into comparable names. A test makes a collider first and passes it to the body builder,
 * which attaches a Rigidbody to that collider's own object.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;

namespace Gorge.Platform.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = new GameObject(name) { layer = layer };
        obj.transform.position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Ball(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var obj = new GameObject(name) { layer = layer };
        obj.transform.position = position;
        var ball = obj.AddComponent<SphereCollider>();
        ball.radius = radius;
        ball.isTrigger = trigger;
        return ball;
    }

    public static Rigidbody Body(Collider collider, bool kinematic = false, float mass = 1f)
    {
        var rb = collider.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// Only the first count entries are read, since a reused buffer can hold nulls or old hits
    /// after them. Ordinal sorting makes comparisons independent of the order a query reports in.
    /// </summary>
    public static string[] Names(Collider[] hits, int count) => hits.Take(count).Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
}
