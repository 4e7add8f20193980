namespace Gorge.Platform.Tweening;

/// <summary>One entry of a sequence's timeline: a tween (with its delay and loops) or a callback at a time.</summary>
internal struct SequenceItem
{
    public TweenCore? child;
    public Action? callback;
    public float start;
    public float span;
}
