using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gorge.Platform.Physics;

/// <summary>
/// A primitive collider's shape inside a body: the primitive (already scaled) placed at an offset and
/// rotation in the body's frame. Keeps a link back to the collider for filters, queries and events.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, Vector3 offset, Quaternion rotation)
        : base(primitive, offset.ToJ(), rotation.ToJMatrix())
    {
        Owner = owner;
        Offset = offset;
        Rotation = rotation;
    }

    public Collider Owner { get; }

    /// <summary>Made while its collider's object was made ahead; takes its numbers when first used (<see cref="LibraryCapacity.NumberNow(Jitter2.Collision.Shapes.Shape)"/>).</summary>
    public bool MadeAhead { get; set; }

    /// <summary>The primitive's centre in the body's frame.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>The primitive's rotation in the body's frame.</summary>
    public Quaternion Rotation { get; private set; }

    /// <summary>Moves the primitive in the body's frame (only while the shape is on no body).</summary>
    public void Place(Vector3 offset, Quaternion rotation)
    {
        Offset = offset;
        Rotation = rotation;
        Translation = offset.ToJ();
        Transformation = rotation.ToJMatrix();
    }
}
