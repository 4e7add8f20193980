namespace Gorge.Platform.Tweening;

/// <summary>How a rotation tween travels from its start to its end rotation.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Interpolates the Euler angles literally, so (0, 720, 0) turns twice around.</summary>
    FastBeyond360,
}
