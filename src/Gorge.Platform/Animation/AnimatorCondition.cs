/*
 * Tests a value supplied by the caller against the stored threshold, as the mode directs.
 */
namespace Gorge.Platform.Animation;

/// <summary>A test of one float parameter against a threshold.</summary>
public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
{
    /// <summary>
    /// Equality allows a gap of 1e-5, so 0.500001 equals 0.5; NaN fails every mode.
    /// </summary>
    internal bool Holds(float value) => mode switch
    {
        AnimatorConditionMode.Greater => value > threshold,
        AnimatorConditionMode.Less => value < threshold,
        AnimatorConditionMode.Equals => MathF.Abs(value - threshold) <= 1e-5f,
        _ => MathF.Abs(value - threshold) > 1e-5f,
    };
}
