using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>Turns the local rotation by the punch (Euler degrees, the tween's end input) and swings it back.</summary>
internal sealed class PunchRotationKind : TweenKind
{
    public override void Start(TweenCore tween) => tween.startRotation = tween.transform!.localRotation;

    public override void Apply(TweenCore tween, float eased, float progress)
    {
        var offset = Xyz(tween.endInput) * PunchCurve.Shape(tween, Math.Clamp(eased, 0f, 1f));
        tween.transform!.localRotation = tween.startRotation * Rotation.Euler(offset);
    }
}
