namespace Gorge.Platform.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite (or colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a part of the rectangle is drawn, by <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/>.</summary>
    Filled,
}
