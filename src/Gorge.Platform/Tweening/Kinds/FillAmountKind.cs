/*
 * Carries an image's fill amount in X of the tween's Vector4; a target of another type fails the
 * cast.
 */
using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The fill amount of a filled image.</summary>
internal sealed class FillAmountKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => new(((Image)tween.target!).fillAmount, 0f, 0f, 0f);

    protected override void Write(TweenCore tween, Vector4 value) => ((Image)tween.target!).fillAmount = value.X;
}
