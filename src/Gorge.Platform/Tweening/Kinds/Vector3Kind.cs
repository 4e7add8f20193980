using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>A Vector3 read and written through the tween's getter and setter.</summary>
internal sealed class Vector3Kind : ValueKind
{
    public override void Apply(TweenCore tween, float eased, float progress) =>
        ((Action<Vector3>)tween.setter!)(Xyz(Vector4.Lerp(tween.startValue, tween.endValue, eased)));

    protected override Vector4 Read(TweenCore tween) => new(((Func<Vector3>)tween.getter!)(), 0f);
}
