using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Gorge.Platform.Physics;

/// <summary>
/// One shape in a <see cref="QueryGrid"/>: its world box, its layer when the grid was built, and its primitive
/// in world space, so sphere tests need nothing from the simulation.
/// </summary>
internal struct GridEntry
{
    public RigidBodyShape shape;
    public Collider owner;
    public Vector3 min;
    public Vector3 max;

    /// <summary>Box and sphere centre, capsule middle, or the first corner of a triangle.</summary>
    public Vector3 a;

    /// <summary>Box half extents, capsule axis (unit), or the second corner of a triangle.</summary>
    public Vector3 b;

    // What only one kind needs shares these four numbers (a box's rotation, a triangle's third corner, a sphere's or
    // capsule's radius and half length), so that a crowd's entries take 88 bytes and fewer cache lines.
    private Quaternion kindData;

    public int layer;
    public GridShapeKind kind;
    public bool oversize;

    /// <summary>The owner has more shapes than this one (a mesh): a query must report it once for all of them.</summary>
    public bool sharedOwner;

    /// <summary>The third corner of a triangle.</summary>
    public Vector3 c
    {
        readonly get => new(kindData.X, kindData.Y, kindData.Z);
        set => kindData = new Quaternion(value, 0f);
    }

    /// <summary>World-to-box rotation of a box.</summary>
    public Quaternion inverseRotation
    {
        readonly get => kindData;
        set => kindData = value;
    }

    /// <summary>Sphere or capsule radius.</summary>
    public float radius
    {
        readonly get => kindData.X;
        set => kindData.X = value;
    }

    /// <summary>Half the length of a capsule's core segment.</summary>
    public float halfLength
    {
        readonly get => kindData.Y;
        set => kindData.Y = value;
    }

    public static GridEntry Of(RigidBodyShape shape, Collider owner)
    {
        var e = new GridEntry
        {
            shape = shape,
            owner = owner,
            layer = owner.gameObject.layer,
            sharedOwner = owner.shapes.Count > 1,
            kind = GridShapeKind.Other,
        };

        switch (shape)
        {
            case ColliderShape placed:
                switch (placed.OriginalShape)
                {
                    case BoxShape primitive:
                        e.kind = GridShapeKind.Box;
                        e.b = primitive.Size.ToV() * 0.5f;
                        break;
                    case SphereShape primitive:
                        e.kind = GridShapeKind.Sphere;
                        e.radius = primitive.Radius;
                        break;
                    case CapsuleShape primitive:
                        e.kind = GridShapeKind.Capsule;
                        e.radius = primitive.Radius;
                        e.halfLength = primitive.Length * 0.5f;
                        break;
                }

                break;

            case TriangleShape:
                e.kind = GridShapeKind.Triangle;
                break;
        }

        e.Place();
        return e;
    }

    /// <summary>
    /// Takes the shape's pose as it is now: its world box and the primitive's place in the world. What the pose does
    /// not change (the kind, sizes, owner, layer) stays, so an entry of a moving body is brought up to date without
    /// looking at its primitive or its object again.
    /// </summary>
    public void Place()
    {
        var box = shape.WorldBoundingBox;
        min = box.Min.ToV();
        max = box.Max.ToV();
        if (kind == GridShapeKind.Triangle)
        {
            ((TriangleShape)shape).GetWorldVertices(out var ta, out var tb, out var tc);
            a = ta.ToV();
            b = tb.ToV();
            c = tc.ToV();
            return;
        }

        if (kind == GridShapeKind.Other)
        {
            return;
        }

        var placed = Unsafe.As<ColliderShape>(shape);
        var body = shape.RigidBody;
        var bodyRotation = body.Orientation.ToQ();
        var centre = body.Position.ToV() + Vector3.Transform(placed.Offset, bodyRotation);
        var rotation = bodyRotation * placed.Rotation;
        a = centre;
        if (kind == GridShapeKind.Box)
        {
            inverseRotation = Quaternion.Conjugate(rotation);
        }
        else if (kind == GridShapeKind.Capsule)
        {
            b = Vector3.Transform(Vector3.UnitY, rotation);
        }
    }

    /// <summary>
    /// True when the sphere (centre, squared radius) touches the shape; <paramref name="sphereRadius"/> is the square
    /// root of <paramref name="radiusSquared"/>, worked out once by a query that tests many shapes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TouchesSphere(Vector3 centre, float radiusSquared, float sphereRadius)
    {
        switch (kind)
        {
            case GridShapeKind.Box:
            {
                var local = Vector3.Transform(centre - a, inverseRotation);
                var closest = Vector3.Clamp(local, -b, b);
                return Vector3.DistanceSquared(closest, local) <= radiusSquared;
            }

            case GridShapeKind.Sphere:
            {
                float reach = radius + sphereRadius;
                return Vector3.DistanceSquared(a, centre) <= reach * reach;
            }

            case GridShapeKind.Capsule:
            {
                float t = Math.Clamp(Vector3.Dot(centre - a, b), -halfLength, halfLength);
                float reach = radius + sphereRadius;
                return Vector3.DistanceSquared(a + (b * t), centre) <= reach * reach;
            }

            case GridShapeKind.Triangle:
                return Vector3.DistanceSquared(ShapeGeometry.ClosestOnTriangle(centre, a, b, c), centre) <= radiusSquared;

            default:
                return ShapeGeometry.SphereOverlaps(shape, centre, radiusSquared);
        }
    }
}
