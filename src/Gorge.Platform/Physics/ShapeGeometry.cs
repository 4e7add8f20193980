/*
 * Tests whether a sphere touches a single collider shape. SphereOverlaps carries the sphere's
 * centre into the body's frame and then into the placed shape's frame, where box, sphere and
 * capsule each come down to a distance from a nearest point or axis. Triangles take another path:
 * their corners are fetched in world space and ClosestOnTriangle supplies the nearest point. No
 * state is kept between calls.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gorge.Platform.Physics;

/// <summary>Exact sphere tests against the collider shapes, done in the shape's own frame.</summary>
internal static class ShapeGeometry
{
    /// <summary>True when the sphere (world centre, squared radius) touches the shape.</summary>
    public static bool SphereOverlaps(RigidBodyShape shape, Vector3 centre, float radiusSquared)
    {
        var body = shape.RigidBody;
        // The conjugate undoes the rotation only for a unit quaternion; the shape must already be
        // attached to a body.
        var inBody = Vector3.Transform(centre - body.Position.ToV(), Quaternion.Conjugate(body.Orientation.ToQ()));
        // Sphere and capsule add radii before squaring, so they need the plain radius; the other
        // tests compare squares directly.
        float radius = MathF.Sqrt(radiusSquared);
        switch (shape)
        {
            case ColliderShape placed:
            {
                // The placement is a pure rotation plus offset: its inverse is the transpose.
                var m = placed.Transformation;
                var d = inBody - placed.Translation.ToV();
                var local = new Vector3(
                    (m.M11 * d.X) + (m.M21 * d.Y) + (m.M31 * d.Z),
                    (m.M12 * d.X) + (m.M22 * d.Y) + (m.M32 * d.Z),
                    (m.M13 * d.X) + (m.M23 * d.Y) + (m.M33 * d.Z));
                switch (placed.OriginalShape)
                {
                    case BoxShape box:
                    {
                        var half = box.Size.ToV() * 0.5f;
                        // A centre inside the box clamps to itself, giving distance zero and a
                        // touch.
                        var closest = Vector3.Clamp(local, -half, half);
                        return Vector3.DistanceSquared(closest, local) <= radiusSquared;
                    }

                    case SphereShape sphere:
                    {
                        float reach = sphere.Radius + radius;
                        return local.LengthSquared() <= reach * reach;
                    }

                    case CapsuleShape capsule:
                    {
                        float half = capsule.Length * 0.5f;
                        // The axis runs along local Y and half excludes the round caps: with
                        // length 2 and radius 0.5, a centre at height 3 clamps to 1, so a sphere
                        // of radius 1.5 just touches.
                        var onAxis = new Vector3(0f, Math.Clamp(local.Y, -half, half), 0f);
                        float reach = capsule.Radius + radius;
                        return Vector3.DistanceSquared(onAxis, local) <= reach * reach;
                    }

                    default:
                        // Any other placed shape counts as untouched, so a new kind needs its own
                        // case.
                        return false;
                }
            }

            case TriangleShape triangle:
            {
                triangle.GetWorldVertices(out var a, out var b, out var c);
                // Uses the world centre, not inBody, because the corners are in world space.
                var p = ClosestOnTriangle(centre, a.ToV(), b.ToV(), c.ToV());
                return Vector3.DistanceSquared(p, centre) <= radiusSquared;
            }

            default:
                return false;
        }
    }

    /// <summary>The point of triangle abc nearest to p (Ericson, Real-Time Collision Detection, 5.1.5).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        float vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            // The divisor equals ab's squared length: d1 = 4 and d3 = -12 give 4 / 16, a quarter
            // of the way to b.
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        float vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        float va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        // Reached only after the corner and edge regions are ruled out; a's weight is the implied
        // 1 - v - w.
        float denom = 1f / (va + vb + vc);
        float v = vb * denom;
        float w = vc * denom;
        return a + (ab * v) + (ac * w);
    }
}
