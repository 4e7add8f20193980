using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>One axis (0 for x, 1 for y) of a rectangle's anchored position; the other stays free for other code to change.</summary>
internal sealed class AnchorPosAxisKind(int axis) : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => new(((RectTransform)tween.target!).anchoredPosition[axis], 0f, 0f, 0f);

    protected override void Write(TweenCore tween, Vector4 value)
    {
        var rect = (RectTransform)tween.target!;
        var p = rect.anchoredPosition;
        p[axis] = value.X;
        rect.anchoredPosition = p;
    }
}
