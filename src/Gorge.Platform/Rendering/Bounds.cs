/*
 * Stores a box as centre and half extents, from which corners and size are computed on each read.
 */
using System.Numerics;

namespace Gorge.Platform.Rendering;

/// <summary>An axis-aligned box given by its centre and half extents.</summary>
public record struct Bounds(Vector3 center, Vector3 extents)
{
    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    public readonly Vector3 size => extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>
    /// Faces count as inside; a negative extent on any axis makes this false for every point.
    /// </summary>
    public readonly bool Contains(Vector3 point) =>
        point.X >= center.X - extents.X && point.X <= center.X + extents.X &&
        point.Y >= center.Y - extents.Y && point.Y <= center.Y + extents.Y &&
        point.Z >= center.Z - extents.Z && point.Z <= center.Z + extents.Z;

    /// <summary>The box around this box after a transform (the eight corners transformed).</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var c = Vector3.Transform(center, matrix);
        // TransformNormal leaves out translation, which only the centre takes.
        var ax = Vector3.TransformNormal(new Vector3(extents.X, 0f, 0f), matrix);
        var ay = Vector3.TransformNormal(new Vector3(0f, extents.Y, 0f), matrix);
        var az = Vector3.TransformNormal(new Vector3(0f, 0f, extents.Z), matrix);
        // Summing absolute half axes gives the corners' furthest reach without visiting them:
        // extents (1, 1, 0) turned 45 degrees about Z become about (1.41, 1.41, 0).
        var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(c, e);
    }

    public void Encapsulate(Vector3 point)
    {
        // A default box is a point at the origin, so growing one keeps the origin inside.
        var lo = Vector3.Min(min, point);
        var hi = Vector3.Max(max, point);
        this = FromMinMax(lo, hi);
    }
}
