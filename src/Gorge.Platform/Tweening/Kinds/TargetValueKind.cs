using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>A value of the tween's target (a UI element, a material), read and written packed in a Vector4 and interpolated as one.</summary>
internal abstract class TargetValueKind : ValueKind
{
    public sealed override void Apply(TweenCore tween, float eased, float progress) =>
        Write(tween, Vector4.Lerp(tween.startValue, tween.endValue, eased));

    protected abstract void Write(TweenCore tween, Vector4 value);
}
