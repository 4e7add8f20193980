using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Gorge.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 centerValue;

    [SerializeField]
    private Vector3 sizeValue = Vector3.One;

    /// <summary>The box centre in local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The full edge lengths in local space (before the object's scale).</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld) => new Bounds(centerValue, Vector3.Abs(sizeValue) * 0.5f).Transformed(localToWorld);

    internal override bool BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var edges = Vector3.Max(Vector3.Abs(sizeValue * scale), new Vector3(1e-3f));
        var at = Place(offset, rotation, centerValue * scale);
        if (TakeSpare<BoxShape>() is { } placed)
        {
            ((BoxShape)placed.OriginalShape).Size = edges.ToJ();
            placed.Place(at, rotation);
            shapes.Add(placed);
            return true;
        }

        shapes.Add(new ColliderShape(this, new BoxShape(edges.X, edges.Y, edges.Z), at, rotation));
        return true;
    }
}
