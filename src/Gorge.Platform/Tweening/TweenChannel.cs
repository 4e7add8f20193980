namespace Gorge.Platform.Tweening;

/// <summary>The transform value a transform tween reads and writes.</summary>
internal enum TweenChannel
{
    Position,
    LocalPosition,
    LocalScale,
    LocalRotation,
}
