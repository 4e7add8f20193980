/*
 * Describes a capsule by centre, radius, full height and axis, and turns it into world bounds or a
 * simulation shape. Each setter calls ShapeChanged, so a registered collider is rebuilt with the
 * new values. BuildShapes folds the world scale into the sizes, then reshapes a kept primitive if
 * its type fits or makes a new one, using a sphere when no straight part is left.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Gorge.Platform.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: total length <see cref="height"/> (caps included) along the local
/// axis <see cref="direction"/> (0 x, 1 y, 2 z) and <see cref="radius"/> across it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private Vector3 centerValue;

    [SerializeField]
    private float radiusValue = 0.5f;

    [SerializeField]
    private float heightValue = 2f;

    [SerializeField]
    private int directionValue = 1;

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

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The capsule's axis: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            // Out-of-range values go to the nearest axis, so 5 becomes 2 (z).
            directionValue = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld)
    {
        float r = MathF.Abs(radiusValue);
        // A height below the diameter can't shrink the capsule past its caps, so the half length
        // is at least the radius.
        float half = MathF.Max(MathF.Abs(heightValue) * 0.5f, r);
        var e = directionValue switch
        {
            0 => new Vector3(half, r, r),
            2 => new Vector3(r, r, half),
            _ => new Vector3(r, half, r),
        };
        return new Bounds(centerValue, e).Transformed(localToWorld);
    }

    internal override bool BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float axisScale;
        float crossScale;
        Quaternion toAxis;
        switch (directionValue)
        {
            case 0:
                axisScale = s.X;
                crossScale = MathF.Max(s.Y, s.Z);
                // The primitive runs along y, so the x and z cases turn it onto their axis.
                toAxis = Rotation.AngleAxis(-90f, Vector3.UnitZ);
                break;
            case 2:
                axisScale = s.Z;
                crossScale = MathF.Max(s.X, s.Y);
                toAxis = Rotation.AngleAxis(90f, Vector3.UnitX);
                break;
            default:
                axisScale = s.Y;
                // The cross-section must stay round, so the larger of the two cross scales sets
                // the radius.
                crossScale = MathF.Max(s.X, s.Z);
                toAxis = Quaternion.Identity;
                break;
        }

        float r = MathF.Max(MathF.Abs(radiusValue) * crossScale, 1e-3f);
        // The primitive's length leaves out the caps. Radius 0.5 and height 2 at scale (1, 3, 2)
        // along y give r = 1 and length 6 - 2 = 4; at scale (2, 1, 1) the length is 0, which makes
        // a sphere.
        float length = MathF.Max(MathF.Abs(heightValue) * axisScale - (2f * r), 0f);
        var at = Place(offset, rotation, centerValue * scale);
        var turn = Quaternion.Normalize(rotation * toAxis);
        // A spare of the other primitive type is not taken, so crossing the threshold makes a new
        // shape.
        var placed = length > 1e-4f ? TakeSpare<CapsuleShape>() : TakeSpare<SphereShape>();
        if (placed is not null)
        {
            if (placed.OriginalShape is CapsuleShape capsule)
            {
                capsule.Radius = r;
                capsule.Length = length;
            }
            else
            {
                ((SphereShape)placed.OriginalShape).Radius = r;
            }

            placed.Place(at, turn);
            shapes.Add(placed);
            return true;
        }

        RigidBodyShape primitive = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        shapes.Add(new ColliderShape(this, primitive, at, turn));
        return true;
    }
}
