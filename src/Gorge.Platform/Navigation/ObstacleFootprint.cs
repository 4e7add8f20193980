using System.Numerics;

namespace Gorge.Platform.Navigation;

/// <summary>
/// The ground footprint of one obstacle: a box in the x/z plane, optionally turned about y.
/// Plain data, so content code and the physics layer can both feed the navigation grid.
/// </summary>
public readonly struct ObstacleFootprint
{
    private const float TouchEpsilon = 1e-4f;

    /// <summary>Centre of the box on the ground plane (x, z).</summary>
    public readonly Vector2 center;

    /// <summary>Half the box's size along its own x and z axes.</summary>
    public readonly Vector2 halfSize;

    /// <summary>The box's own x axis, projected on the ground plane (unit length).</summary>
    public readonly Vector2 axisX;

    /// <summary>The box's own z axis, projected on the ground plane (unit length).</summary>
    public readonly Vector2 axisZ;

    /// <summary>An axis-aligned box of the given full size (x, z) centred on <paramref name="center"/> (y ignored).</summary>
    public ObstacleFootprint(Vector3 center, Vector2 size)
        : this(center, size, Quaternion.Identity)
    {
    }

    /// <summary>
    /// A box of the given full size (x, z) turned by <paramref name="rotation"/>; only the part of the
    /// rotation that turns the box about y matters (tilted boxes are flattened onto the ground).
    /// </summary>
    public ObstacleFootprint(Vector3 center, Vector2 size, Quaternion rotation)
    {
        this.center = new Vector2(center.X, center.Z);
        halfSize = new Vector2(MathF.Abs(size.X) * 0.5f, MathF.Abs(size.Y) * 0.5f);
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        axisX = Flatten(ax, Vector2.UnitX);
        axisZ = Flatten(az, new Vector2(-axisX.Y, axisX.X));
    }

    /// <summary>A box turned about y by <paramref name="yawDegrees"/> (the same sense as a y rotation of a transform).</summary>
    public static ObstacleFootprint Rotated(Vector3 center, Vector2 size, float yawDegrees) =>
        new(center, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f)));

    /// <summary>Distance on the ground plane from a point to the box (0 inside).</summary>
    public float DistanceTo(Vector2 point)
    {
        var d = point - center;
        float qx = MathF.Max(MathF.Abs(Vector2.Dot(d, axisX)) - halfSize.X, 0f);
        float qz = MathF.Max(MathF.Abs(Vector2.Dot(d, axisZ)) - halfSize.Y, 0f);
        return MathF.Sqrt((qx * qx) + (qz * qz));
    }

    /// <summary>Half the size of the box's axis-aligned bounds on the ground plane.</summary>
    public Vector2 BoundsHalfExtent => new(
        (MathF.Abs(axisX.X) * halfSize.X) + (MathF.Abs(axisZ.X) * halfSize.Y),
        (MathF.Abs(axisX.Y) * halfSize.X) + (MathF.Abs(axisZ.Y) * halfSize.Y));

    /// <summary>True when the box overlaps the inside of the axis-aligned square (min, max); touching edges do not count.</summary>
    public bool Overlaps(Vector2 min, Vector2 max)
    {
        var squareCenter = (min + max) * 0.5f;
        var squareHalf = (max - min) * 0.5f;
        var d = squareCenter - center;

        // World axes.
        var bounds = BoundsHalfExtent;
        if (MathF.Abs(d.X) >= squareHalf.X + bounds.X - TouchEpsilon || MathF.Abs(d.Y) >= squareHalf.Y + bounds.Y - TouchEpsilon)
        {
            return false;
        }

        // The box's own axes.
        float rx = (squareHalf.X * MathF.Abs(axisX.X)) + (squareHalf.Y * MathF.Abs(axisX.Y));
        if (MathF.Abs(Vector2.Dot(d, axisX)) >= halfSize.X + rx - TouchEpsilon)
        {
            return false;
        }

        float rz = (squareHalf.X * MathF.Abs(axisZ.X)) + (squareHalf.Y * MathF.Abs(axisZ.Y));
        return MathF.Abs(Vector2.Dot(d, axisZ)) < halfSize.Y + rz - TouchEpsilon;
    }

    private static Vector2 Flatten(Vector3 axis, Vector2 fallback)
    {
        var flat = new Vector2(axis.X, axis.Z);
        float length = flat.Length();
        return length > 1e-4f ? flat / length : fallback;
    }
}
