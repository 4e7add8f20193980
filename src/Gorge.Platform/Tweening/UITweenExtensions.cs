using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tweening;

/// <summary>
/// Tweens of canvas elements: colour and alpha of images and text, canvas-group alpha, fill amount and
/// the rectangle's anchored position and size. The component is the tween's target, so destroying its
/// object stops the tween and <see cref="Tweens.Kill"/> finds it by the component.
/// </summary>
public static class UITweenExtensions
{
    /// <summary>Tweens the graphic's colour (all four components) to <paramref name="endValue"/>.</summary>
    public static Tween DOColor(this Graphic graphic, Mathematics.Color endValue, float duration) =>
        Tweens.Custom(graphic, static t => ((Graphic)t.target!).color.ToVector4(), static (t, v) => ((Graphic)t.target!).color = v.ToColor(), endValue.ToVector4(), duration);

    /// <summary>Tweens only the alpha of the graphic's colour to <paramref name="endValue"/>.</summary>
    public static Tween DOFade(this Graphic graphic, float endValue, float duration) =>
        Tweens.Custom(graphic, static t => new Vector4(((Graphic)t.target!).color.a, 0f, 0f, 0f), static (t, v) => SetAlpha((Graphic)t.target!, v.X), new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens the group's alpha to <paramref name="endValue"/>.</summary>
    public static Tween DOFade(this CanvasGroup group, float endValue, float duration) =>
        Tweens.Custom(group, static t => new Vector4(((CanvasGroup)t.target!).alpha, 0f, 0f, 0f), static (t, v) => ((CanvasGroup)t.target!).alpha = v.X, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens a filled image's fill amount to <paramref name="endValue"/> (0..1).</summary>
    public static Tween DOFillAmount(this Image image, float endValue, float duration) =>
        Tweens.Custom(image, static t => new Vector4(((Image)t.target!).fillAmount, 0f, 0f, 0f), static (t, v) => ((Image)t.target!).fillAmount = v.X, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens the anchored position to <paramref name="endValue"/>.</summary>
    public static Tween DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Custom(rect, static t => new Vector4(((RectTransform)t.target!).anchoredPosition, 0f, 0f), static (t, v) => ((RectTransform)t.target!).anchoredPosition = new Vector2(v.X, v.Y), new Vector4(endValue, 0f, 0f), duration);

    /// <summary>Tweens only the anchored x; the y stays free for other code to change meanwhile.</summary>
    public static Tween DOAnchorPosX(this RectTransform rect, float endValue, float duration) =>
        Tweens.Custom(rect, static t => new Vector4(((RectTransform)t.target!).anchoredPosition.X, 0f, 0f, 0f), static (t, v) => SetAnchoredAxis((RectTransform)t.target!, 0, v.X), new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens only the anchored y; the x stays free for other code to change meanwhile.</summary>
    public static Tween DOAnchorPosY(this RectTransform rect, float endValue, float duration) =>
        Tweens.Custom(rect, static t => new Vector4(((RectTransform)t.target!).anchoredPosition.Y, 0f, 0f, 0f), static (t, v) => SetAnchoredAxis((RectTransform)t.target!, 1, v.X), new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens the size delta (the size, for equal anchors) to <paramref name="endValue"/>.</summary>
    public static Tween DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Custom(rect, static t => new Vector4(((RectTransform)t.target!).sizeDelta, 0f, 0f), static (t, v) => ((RectTransform)t.target!).sizeDelta = new Vector2(v.X, v.Y), new Vector4(endValue, 0f, 0f), duration);

    /// <summary>Scales the rectangle's transform on every axis to <paramref name="endValue"/> (the tween's target is the transform).</summary>
    public static Tween DOScale(this RectTransform rect, float endValue, float duration) => rect.transform.DOScale(endValue, duration);

    public static Tween DOScale(this RectTransform rect, Vector3 endValue, float duration) => rect.transform.DOScale(endValue, duration);

    /// <summary>Kills every tween of this rectangle and of its transform (scale tweens). Returns how many.</summary>
    public static int DOKill(this RectTransform rect, bool complete = false) =>
        Tweens.Kill(rect, complete) + Tweens.Kill(rect.transform, complete);

    /// <summary>Kills every tween of this graphic (colour, fade, fill). Returns how many.</summary>
    public static int DOKill(this Graphic graphic, bool complete = false) => Tweens.Kill(graphic, complete);

    private static void SetAlpha(Graphic graphic, float alpha) => graphic.color = graphic.color with { a = alpha };

    private static void SetAnchoredAxis(RectTransform rect, int axis, float value)
    {
        var p = rect.anchoredPosition;
        if (axis == 0)
        {
            p.X = value;
        }
        else
        {
            p.Y = value;
        }

        rect.anchoredPosition = p;
    }
}
