using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// View and projection matrices for GL clip space (depth -1..1) in
/// System.Numerics' row-vector layout, for a left-handed world: x right, y up,
/// z forward, as the engine's transforms use.
/// </summary>
internal static class GlMatrices
{
    /// <summary>World to view: the eye at the origin looking down +z.</summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, up.X, forward.X, 0f,
        right.Y, up.Y, forward.Y, 0f,
        right.Z, up.Z, forward.Z, 0f,
        -Vector3.Dot(eye, right), -Vector3.Dot(eye, up), -Vector3.Dot(eye, forward), 1f);

    /// <summary>Perspective with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    /// <summary>Orthographic box, centred on the view axis.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0f, 0f, 0f,
        0f, 2f / (top - bottom), 0f, 0f,
        0f, 0f, 2f / (far - near), 0f,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);

    /// <summary>A right and up axis for a view along <paramref name="forward"/>.</summary>
    public static void Basis(Vector3 forward, out Vector3 right, out Vector3 up)
    {
        Vector3 reference = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        right = Vector3.Normalize(Vector3.Cross(reference, forward));
        up = Vector3.Cross(forward, right);
    }
}
