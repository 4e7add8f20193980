using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>
/// Turns the world or the local rotation to Euler angles (the tween's end input): the shortest way, or with
/// FastBeyond360 through the angles literally, so 360 on an axis is a full turn.
/// </summary>
internal sealed class RotateKind(bool local) : TweenKind
{
    public override void Start(TweenCore tween)
    {
        var transform = tween.transform!;
        tween.startRotation = local ? transform.localRotation : transform.rotation;
        var startEuler = Rotation.ToEuler(tween.startRotation);
        var end = Xyz(tween.endInput);
        if (tween.relative)
        {
            end += startEuler;
        }

        tween.startValue = new Vector4(startEuler, 0f);
        tween.endValue = new Vector4(end, 0f);
        tween.endRotation = Rotation.Euler(end);
    }

    public override void Apply(TweenCore tween, float eased, float progress)
    {
        var q = tween.rotateMode == RotateMode.FastBeyond360
            ? Rotation.Euler(Xyz(Vector4.Lerp(tween.startValue, tween.endValue, eased)))
            : Quaternion.Slerp(tween.startRotation, tween.endRotation, eased);
        if (local)
        {
            tween.transform!.localRotation = q;
        }
        else
        {
            tween.transform!.rotation = q;
        }
    }
}
