using System.Numerics;
using Gorge.Platform.Tweening.Kinds;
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
        Tweens.Value(TweenKinds.GraphicColor, graphic, endValue.ToVector4(), duration);

    /// <summary>Tweens only the alpha of the graphic's colour to <paramref name="endValue"/>.</summary>
    public static Tween DOFade(this Graphic graphic, float endValue, float duration) =>
        Tweens.Value(TweenKinds.GraphicFade, graphic, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens the group's alpha to <paramref name="endValue"/>.</summary>
    public static Tween DOFade(this CanvasGroup group, float endValue, float duration) =>
        Tweens.Value(TweenKinds.CanvasGroupFade, group, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens a filled image's fill amount to <paramref name="endValue"/> (0..1).</summary>
    public static Tween DOFillAmount(this Image image, float endValue, float duration) =>
        Tweens.Value(TweenKinds.FillAmount, image, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens the anchored position to <paramref name="endValue"/>.</summary>
    public static Tween DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Value(TweenKinds.AnchorPos, rect, new Vector4(endValue, 0f, 0f), duration);

    /// <summary>Tweens only the anchored x; the y stays free for other code to change meanwhile.</summary>
    public static Tween DOAnchorPosX(this RectTransform rect, float endValue, float duration) =>
        Tweens.Value(TweenKinds.AnchorPosX, rect, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens only the anchored y; the x stays free for other code to change meanwhile.</summary>
    public static Tween DOAnchorPosY(this RectTransform rect, float endValue, float duration) =>
        Tweens.Value(TweenKinds.AnchorPosY, rect, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens the size delta (the size, for equal anchors) to <paramref name="endValue"/>.</summary>
    public static Tween DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Value(TweenKinds.SizeDelta, rect, new Vector4(endValue, 0f, 0f), duration);

    /// <summary>Scales the rectangle's transform on every axis to <paramref name="endValue"/> (the tween's target is the transform).</summary>
    public static Tween DOScale(this RectTransform rect, float endValue, float duration) => rect.transform.DOScale(endValue, duration);

    public static Tween DOScale(this RectTransform rect, Vector3 endValue, float duration) => rect.transform.DOScale(endValue, duration);

    /// <summary>Kills every tween of this rectangle and of its transform (scale tweens). Returns how many.</summary>
    public static int DOKill(this RectTransform rect, bool complete = false) =>
        Tweens.Kill(rect, complete) + Tweens.Kill(rect.transform, complete);

    /// <summary>Kills every tween of this graphic (colour, fade, fill). Returns how many.</summary>
    public static int DOKill(this Graphic graphic, bool complete = false) => Tweens.Kill(graphic, complete);
}
