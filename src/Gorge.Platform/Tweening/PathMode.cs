namespace Gorge.Platform.Tweening;

/// <summary>How a path tween orients its target when it looks along the path.</summary>
public enum PathMode
{
    /// <summary>The forward axis follows the path in all three dimensions.</summary>
    Full3D,

    /// <summary>Only the heading follows the path; the target stays upright (height changes are ignored).</summary>
    TopDown2D,
}
