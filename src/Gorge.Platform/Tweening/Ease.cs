namespace Gorge.Platform.Tweening;

/// <summary>How a tween's progress maps onto its value over time. The default is <see cref="OutQuad"/>.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
}
