/*
 * Holds a sphere in the object's local space and turns it into a world box in ComputeBounds and a
 * physics shape in BuildShapes. Setting the centre or radius calls ShapeChanged.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Gorge.Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private Vector3 centerValue;

    [SerializeField]
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform(centerValue, localToWorld);
        // The rows of the matrix are the object's axes in world space, so their lengths are its
        // scales: lengths 1, 2 and 3 with radius 0.5 give half extents of 1.5.
        float scale = MathF.Max(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(), MathF.Max(
            new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
            new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length()));
        return new Bounds(c, new Vector3(MathF.Abs(radiusValue) * scale));
    }

    internal override bool BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // The floor keeps the radius above zero, so radius 0 or scale 0 still yields a sphere of
        // 0.001. The centre below scales per axis instead.
        float r = MathF.Max(MathF.Abs(radiusValue) * MaxAbs(scale), 1e-3f);
        var at = Place(offset, rotation, centerValue * scale);
        // A spare shape keeps its earlier radius, so that is overwritten before reuse.
        if (TakeSpare<SphereShape>() is { } placed)
        {
            ((SphereShape)placed.OriginalShape).Radius = r;
            placed.Place(at, rotation);
            shapes.Add(placed);
            return true;
        }

        shapes.Add(new ColliderShape(this, new SphereShape(r), at, rotation));
        return true;
    }
}
