using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>Kicks a transform vector by the punch (the tween's end input) and swings it back to where it started.</summary>
internal sealed class PunchKind<TChannel> : TweenKind
    where TChannel : struct, ITransformChannel
{
    public override void Start(TweenCore tween) =>
        tween.startValue = new Vector4(TChannel.Read(tween.transform!), 0f);

    public override void Apply(TweenCore tween, float eased, float progress)
    {
        var offset = Xyz(tween.endInput) * PunchCurve.Shape(tween, Math.Clamp(eased, 0f, 1f));
        TChannel.Write(tween.transform!, Xyz(tween.startValue) + offset);
    }
}
