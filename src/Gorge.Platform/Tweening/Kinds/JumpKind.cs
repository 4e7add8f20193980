using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>Moves a position to the end value in hops above the straight line, at an even rhythm whatever the ease.</summary>
internal sealed class JumpKind<TChannel> : TweenKind
    where TChannel : struct, ITransformChannel
{
    public override void Start(TweenCore tween) => tween.StartFrom(new Vector4(TChannel.Read(tween.transform!), 0f));

    public override void Apply(TweenCore tween, float eased, float progress)
    {
        var p = Xyz(Vector4.Lerp(tween.startValue, tween.endValue, eased));
        int jumps = Math.Max(1, tween.jumpCount);
        float u = progress * jumps;
        u -= MathF.Floor(u);
        if (progress >= 1f)
        {
            u = 0f;
        }

        p.Y += tween.jumpPower * 4f * u * (1f - u);
        TChannel.Write(tween.transform!, p);
    }
}
