namespace Gorge.Platform.UI;

/// <summary>How a root canvas turns its reference resolution into a scale for the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The smaller of the width and height ratios: the whole reference area always fits in the window and the
    /// canvas grows along the other axis (stretched anchors take up the extra room). The default.
    /// </summary>
    Expand,

    /// <summary>The larger of the two ratios: the canvas fills the window and is cut along the other axis.</summary>
    Shrink,

    /// <summary>A logarithmic blend of the width ratio (weight 0) and the height ratio (weight 1).</summary>
    MatchWidthOrHeight,

    /// <summary>A fixed scale, <see cref="Canvas.constantScaleFactor"/>, whatever the window.</summary>
    ConstantPixelSize,
}
