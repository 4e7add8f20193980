using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The size delta of a rectangle (its size, for equal anchors).</summary>
internal sealed class SizeDeltaKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => new(((RectTransform)tween.target!).sizeDelta, 0f, 0f);

    protected override void Write(TweenCore tween, Vector4 value) => ((RectTransform)tween.target!).sizeDelta = new Vector2(value.X, value.Y);
}
