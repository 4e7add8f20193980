namespace Gorge.Platform.UI;

/// <summary>How a filled <see cref="Image"/> grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Grows across from the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,

    /// <summary>Grows up from the bottom edge (origin 0) or down from the top edge (origin 1).</summary>
    Vertical,

    /// <summary>A sweep around the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}
