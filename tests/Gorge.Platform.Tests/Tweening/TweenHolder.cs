using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Tweening;

/// <summary>A component with a value that a getter/setter tween drives.</summary>
public sealed class TweenHolder : Component
{
    public float fill;
}
