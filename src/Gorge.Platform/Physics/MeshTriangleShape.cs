using Jitter2.Collision.Shapes;

namespace Gorge.Platform.Physics;

/// <summary>One triangle of a mesh collider, linked back to its collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
