/*
 * Tweens a colour through delegates, packed as r, g, b, a into a Vector4; the getter must be a
 * Func and the setter an Action of MColor.
 */
using System.Numerics;
using MColor = Gorge.Platform.Mathematics.Color;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>A colour read and written through the tween's getter and setter.</summary>
internal sealed class ColorKind : ValueKind
{
    public override void Apply(TweenCore tween, float eased, float progress)
    {
        // Lerp does not clamp, so back eases can push components outside the start and end values.
        var v = Vector4.Lerp(tween.startValue, tween.endValue, eased);
        ((Action<MColor>)tween.setter!)(new MColor(v.X, v.Y, v.Z, v.W));
    }

    protected override Vector4 Read(TweenCore tween)
    {
        var c = ((Func<MColor>)tween.getter!)();
        return new Vector4(c.r, c.g, c.b, c.a);
    }
}
