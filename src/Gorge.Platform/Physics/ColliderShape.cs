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

    /// <summary>The primitive's centre in the body's frame.</summary>
    public Vector3 Offset { get; }

    /// <summary>The primitive's rotation in the body's frame.</summary>
    public Quaternion Rotation { get; }
}
