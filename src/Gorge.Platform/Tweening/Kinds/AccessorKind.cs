using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>
/// Any value of the target read and written as a Vector4 through the tween's two accessors, static lambdas
/// that take the tween: the UI and material tweens (colour, fade, fill, anchored position, size, properties).
/// </summary>
internal sealed class AccessorKind : ValueKind
{
    public override void Apply(TweenCore tween, float eased, float progress) =>
        tween.accessorSet!(tween, Vector4.Lerp(tween.startValue, tween.endValue, eased));

    protected override Vector4 Read(TweenCore tween) => tween.accessorGet!(tween);
}
