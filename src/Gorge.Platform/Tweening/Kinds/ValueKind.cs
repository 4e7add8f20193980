using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>A kind whose start is one value read from the target (or given as the tween's from value) and whose end is fixed or relative to it.</summary>
internal abstract class ValueKind : TweenKind
{
    public sealed override void Start(TweenCore tween) =>
        tween.StartFrom(tween.hasFrom ? tween.fromInput : Read(tween));

    /// <summary>The target's current value, packed in a Vector4.</summary>
    protected abstract Vector4 Read(TweenCore tween);
}
