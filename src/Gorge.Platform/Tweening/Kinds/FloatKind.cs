using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>A float read and written through the tween's getter and setter (no getter: it starts from its from value or zero).</summary>
internal sealed class FloatKind : ValueKind
{
    public override void Apply(TweenCore tween, float eased, float progress) =>
        ((Action<float>)tween.setter!)(tween.startValue.X + ((tween.endValue.X - tween.startValue.X) * eased));

    protected override Vector4 Read(TweenCore tween) =>
        new(tween.getter is Func<float> get ? get() : 0f, 0f, 0f, 0f);
}
