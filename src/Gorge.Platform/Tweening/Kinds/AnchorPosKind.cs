/*
 * Carries both axes of a RectTransform's anchored position in X and Y of the tween's Vector4; Z
 * and W are ignored on writing.
 */
using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The anchored position of a rectangle.</summary>
internal sealed class AnchorPosKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => new(((RectTransform)tween.target!).anchoredPosition, 0f, 0f);

    protected override void Write(TweenCore tween, Vector4 value) => ((RectTransform)tween.target!).anchoredPosition = new Vector2(value.X, value.Y);
}
