using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>A Vector2 read and written through the tween's getter and setter.</summary>
internal sealed class Vector2Kind : ValueKind
{
    public override void Apply(TweenCore tween, float eased, float progress)
    {
        var v = Vector4.Lerp(tween.startValue, tween.endValue, eased);
        ((Action<Vector2>)tween.setter!)(new Vector2(v.X, v.Y));
    }

    protected override Vector4 Read(TweenCore tween) => new(((Func<Vector2>)tween.getter!)(), 0f, 0f);
}
