using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>The six planes of a view-projection (row-vector layout), for culling bounds.</summary>
internal struct Frustum
{
    private Vector4 left, right, bottom, top, near, far;

    public static Frustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Normalize(c4 + c1),
            right = Normalize(c4 - c1),
            bottom = Normalize(c4 + c2),
            top = Normalize(c4 - c2),
            near = Normalize(c4 + c3),
            far = Normalize(c4 - c3),
        };
    }

    /// <summary>False only when the sphere is wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius && Distance(right, centre) >= -radius &&
        Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius &&
        Distance(near, centre) >= -radius && Distance(far, centre) >= -radius;

    /// <summary>
    /// False only when a sphere swept from <paramref name="from"/> to <paramref name="to"/> is wholly outside one plane:
    /// both ends of the sweep lie beyond it by more than the radius.
    /// </summary>
    public readonly bool IntersectsSwept(Vector3 from, Vector3 to, float radius) =>
        Reaches(left, from, to, radius) && Reaches(right, from, to, radius) &&
        Reaches(bottom, from, to, radius) && Reaches(top, from, to, radius) &&
        Reaches(near, from, to, radius) && Reaches(far, from, to, radius);

    private static bool Reaches(Vector4 plane, Vector3 from, Vector3 to, float radius) =>
        Distance(plane, from) >= -radius || Distance(plane, to) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
