using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>Moves or scales a transform vector to an end value, whole or on one axis (the tween's axis, 0 to 2); the other axes then stay free.</summary>
internal sealed class VectorKind<TChannel> : TweenKind
    where TChannel : struct, ITransformChannel
{
    public override void Start(TweenCore tween)
    {
        var current = TChannel.Read(tween.transform!);
        if (tween.axis >= 0)
        {
            float start = current[tween.axis];
            tween.startValue = new Vector4(start, 0f, 0f, 0f);
            tween.endValue = new Vector4(tween.relative ? start + tween.endInput.X : tween.endInput.X, 0f, 0f, 0f);
        }
        else
        {
            tween.StartFrom(new Vector4(current, 0f));
        }
    }

    public override void Apply(TweenCore tween, float eased, float progress)
    {
        var transform = tween.transform!;
        if (tween.axis >= 0)
        {
            var v = TChannel.Read(transform);
            v[tween.axis] = tween.startValue.X + ((tween.endValue.X - tween.startValue.X) * eased);
            TChannel.Write(transform, v);
        }
        else
        {
            TChannel.Write(transform, Xyz(Vector4.Lerp(tween.startValue, tween.endValue, eased)));
        }
    }
}
