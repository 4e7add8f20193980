using System.Numerics;

namespace Gorge.Platform.Tweening;

/// <summary>
/// Path maths for path tweens: a table of cumulative lengths so the target moves at an even speed
/// along the curve, and lookup of a point by the share of the length travelled.
/// </summary>
internal static class TweenPath
{
    /// <summary>Fills <paramref name="lengths"/> ((count - 1) * resolution + 1 entries) and returns the total length.</summary>
    public static float Measure(Vector3[] points, int count, PathType type, int resolution, float[] lengths)
    {
        lengths[0] = 0f;
        if (count < 2)
        {
            return 0f;
        }

        var previous = points[0];
        int k = 1;
        float total = 0f;
        for (int segment = 0; segment < count - 1; segment++)
        {
            for (int step = 1; step <= resolution; step++)
            {
                var point = PointOnSegment(points, count, type, segment, step / (float)resolution);
                total += Vector3.Distance(previous, point);
                lengths[k++] = total;
                previous = point;
            }
        }

        return total;
    }

    /// <summary>The point at <paramref name="percent"/> (0..1) of the path's length.</summary>
    public static Vector3 Evaluate(Vector3[] points, int count, PathType type, int resolution, float[] lengths, float total, float percent)
    {
        if (count < 2 || total <= 0f)
        {
            return points[count < 2 ? 0 : count - 1];
        }

        percent = Math.Clamp(percent, 0f, 1f);
        float wanted = percent * total;
        int last = ((count - 1) * resolution);

        // Binary search for the sample interval that holds the wanted length.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= wanted)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = lengths[hi] - lengths[lo];
        float frac = span > 1e-9f ? (wanted - lengths[lo]) / span : 0f;
        float s = (lo + frac) / resolution;
        int segment = Math.Min((int)s, count - 2);
        return PointOnSegment(points, count, type, segment, s - segment);
    }

    private static Vector3 PointOnSegment(Vector3[] points, int count, PathType type, int segment, float u)
    {
        var p1 = points[segment];
        var p2 = points[segment + 1];
        if (type == PathType.Linear)
        {
            return Vector3.Lerp(p1, p2, u);
        }

        // The curve's ends continue straight out of the first and last segment.
        var p0 = segment > 0 ? points[segment - 1] : p1 + p1 - p2;
        var p3 = segment + 2 < count ? points[segment + 2] : p2 + p2 - p1;
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + ((-p0 + (3f * p1) - (3f * p2) + p3) * u3));
    }
}
