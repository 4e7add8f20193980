/*
 * Maps a tween's linear progress to eased progress with a closed formula per curve. Evaluate keeps
 * no state and does not clamp t, so the caller must keep it in 0..1; overshoot affects only the
 * back curves. The in-out curves pass through 0.5 at t = 0.5, where their halves meet.
 */
namespace Gorge.Platform.Tweening;

/// <summary>The ease curves. Every curve maps 0 to 0 and 1 to 1; the back family overshoots in between.</summary>
public static class Easing
{
    /// <summary>The overshoot of the back eases when none is given (about 10 %).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The eased progress for <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f)
                {
                    return 2f * t * t;
                }

                // Shifts the second half to -1..0 so it mirrors the first: t = 0.75 gives q = -0.5
                // and a result of 0.875.
                float q = (2f * t) - 2f;
                return 1f - (0.5f * q * q);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                float u = t - 1f;
                return (u * u * u) + 1f;
            }

            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                float u = (2f * t) - 2f;
                return (0.5f * u * u * u) + 1f;
            }

            case Ease.InBack:
                // Negative until t reaches overshoot / (overshoot + 1), about 0.63 by default; t =
                // 0.5 gives about -0.088.
                return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return (u * u * (((overshoot + 1f) * u) + overshoot)) + 1f;
            }

            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so a larger factor (about 2.59 by default)
                // keeps the overshoot near 10 %.
                float s = overshoot * 1.525f;
                if (t < 0.5f)
                {
                    float a = 2f * t;
                    return 0.5f * (a * a * (((s + 1f) * a) - s));
                }

                float b = (2f * t) - 2f;
                return 0.5f * ((b * b * (((s + 1f) * b) + s)) + 2f);
            }

            // An undefined enum value runs linearly instead of throwing.
            default:
                return t;
        }
    }
}
