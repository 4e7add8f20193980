namespace Gorge.Platform.Tweening;

/// <summary>What a tween drives; picks the start capture and the per-frame write.</summary>
internal enum TweenKind
{
    TransformVector,
    Punch,
    Jump,
    Path,
    Rotate,
    LookAt,
    Float,
    Vector2,
    Vector3,
    Color,
    Accessor,
    Sequence,
}
