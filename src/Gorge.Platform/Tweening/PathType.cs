namespace Gorge.Platform.Tweening;

/// <summary>The curve a path tween draws through its way points.</summary>
public enum PathType
{
    /// <summary>Straight segments between the points.</summary>
    Linear,

    /// <summary>A smooth Catmull-Rom curve that passes through every point.</summary>
    CatmullRom,
}
