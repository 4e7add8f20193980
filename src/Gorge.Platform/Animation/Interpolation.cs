namespace Gorge.Platform.Animation;

/// <summary>How a track moves between two keyframes.</summary>
public enum Interpolation
{
    /// <summary>Straight blend between neighbouring keys.</summary>
    Linear,

    /// <summary>Eased curve through the keys (Catmull-Rom for positions and scales, eased slerp for rotations).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}
