/*
 * Carries a canvas group's alpha in X of the tween's Vector4; a target of another type fails the
 * cast.
 */
using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The alpha of a canvas group.</summary>
internal sealed class CanvasGroupFadeKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => new(((CanvasGroup)tween.target!).alpha, 0f, 0f, 0f);

    protected override void Write(TweenCore tween, Vector4 value) => ((CanvasGroup)tween.target!).alpha = value.X;
}
