namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The swing that punch kinds add to their start value.</summary>
internal static class PunchCurve
{
    /// <summary>
    /// The punch's swing at progress t: half-swings of falling height, the first one full, every
    /// backward one scaled by the elasticity; zero at both ends.
    /// </summary>
    public static float Shape(TweenCore tween, float t)
    {
        int swings = Math.Max(2, (int)(tween.vibrato * tween.duration));
        float s = t * swings;
        int k = Math.Min((int)s, swings - 1);
        float u = s - k;
        float height = 1f - (k / (float)swings);
        if ((k & 1) == 1)
        {
            height = -height * tween.elasticity;
        }

        return t >= 1f ? 0f : height * MathF.Sin(u * MathF.PI);
    }
}
