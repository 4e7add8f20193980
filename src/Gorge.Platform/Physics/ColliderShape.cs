using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gorge.Platform.Physics;

/// <summary>
/// A primitive collider's shape inside a body: the primitive (already scaled) placed at an offset and
/// rotation in the body's frame. Keeps a link back to the collider for filters, queries and events.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector offset, JMatrix rotation)
        : base(primitive, offset, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
