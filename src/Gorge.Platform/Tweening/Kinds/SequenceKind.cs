namespace Gorge.Platform.Tweening.Kinds;

/// <summary>A timeline of tweens and callbacks: its eased progress is a position on the timeline, which drives the tweens it holds.</summary>
internal sealed class SequenceKind : TweenKind
{
    public override void Start(TweenCore tween)
    {
        // The tweens inside read their own start values when the timeline reaches them.
    }

    public override void Apply(TweenCore tween, float eased, float progress) =>
        tween.GotoSequence(Math.Clamp(eased * tween.duration, 0f, tween.duration));
}
