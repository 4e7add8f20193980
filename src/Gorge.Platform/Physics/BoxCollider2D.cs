/*
 * Answers ray hits on a flat rectangle for UI hit tests, working wholly in the object's local x-y
 * plane. The ray is clipped against the x and y extents in turn, and it hits if some stretch
 * within maxT lies inside both. A miss leaves t and normal at zero, as does a start inside, so
 * only the return value tells them apart.
 */
using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/> in the object's local x-y plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField]
    private Vector2 sizeValue = Vector2.One;

    /// <summary>The rectangle's width and height in local units.</summary>
    public Vector2 size
    {
        get => sizeValue;
        set => sizeValue = value;
    }

    internal override bool IntersectLocal(Vector2 origin, Vector2 direction, float maxT, out float t, out Vector2 normal)
    {
        var half = Vector2.Abs(sizeValue) * 0.5f;
        var min = offset - half;
        var max = offset + half;
        t = 0f;
        normal = Vector2.Zero;
        if (origin.X >= min.X && origin.X <= max.X && origin.Y >= min.Y && origin.Y <= max.Y)
        {
            // Starting inside counts as a hit at the origin.
            return true;
        }

        float enter = 0f;
        float exit = maxT;
        var enterNormal = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? origin.X : origin.Y;
            float d = axis == 0 ? direction.X : direction.Y;
            float lo = axis == 0 ? min.X : min.Y;
            float hi = axis == 0 ? max.X : max.Y;
            // A ray parallel to this pair of edges can't be divided by d; it stays between them
            // for its whole length or misses.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - o) / d;
            float t2 = (hi - o) / d;
            var n = axis == 0 ? new Vector2(-1f, 0f) : new Vector2(0f, -1f);
            // With edges -1 and 1, o = 3 and d = -1 give t1 = 4 and t2 = 2; swapping makes 2 the
            // entry and turns the normal to +1, facing the ray.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                n = -n;
            }

            if (t1 > enter)
            {
                enter = t1;
                enterNormal = n;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        t = enter;
        normal = enterNormal;
        return true;
    }
}
