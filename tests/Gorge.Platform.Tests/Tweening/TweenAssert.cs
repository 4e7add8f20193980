/*
 * Compares tween results within an inclusive absolute tolerance, failing the running test
 * otherwise.
 */
using System.Numerics;

namespace Gorge.Platform.Tests.Tweening;

internal static class TweenAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Axis errors combine: 0.00008 off on both x and y fails.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // NaN on either side fails.
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
