/*
 * Adds stateless length, direction and stepping helpers to the numeric vectors, each returning a
 * new value. Methods that divide by a length first handle the degenerate case, so zero vectors
 * give a defined result instead of NaN. MoveTowards, Angle and Lerp are plain static calls, not
 * extensions.
 */
using System.Numerics;

namespace Gorge.Platform.Mathematics;

/// <summary>Small vector helpers the game uses often.</summary>
public static class VectorExtensions
{
    public static Vector3 Normalized(this Vector3 v)
    {
        float length = v.Length();
        // Lengths up to 1e-5 give zero, so callers cannot assume a unit-length result.
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    public static float Magnitude(this Vector3 v) => v.Length();

    public static float Magnitude(this Vector2 v) => v.Length();

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 ClampMagnitude(this Vector3 v, float max)
    {
        float length = v.Length();
        // The second test matters for a negative max, where a zero vector would otherwise divide
        // by zero.
        return length > max && length > 0f ? v * (max / length) : v;
    }

    public static Vector2 ClampMagnitude(this Vector2 v, float max)
    {
        float length = v.Length();
        return length > max && length > 0f ? v * (max / length) : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        // Returning target here prevents overshoot; the zero test also keeps a negative
        // maxDistance from dividing by zero.
        if (distance <= maxDistance || distance == 0f)
        {
            return target;
        }

        return current + (delta / distance * maxDistance);
    }

    /// <summary>The unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine of parallel vectors slightly past 1, where Acos would
        // return NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
}
