using System.Numerics;

namespace Gorge.Platform.UI;

/// <summary>Helpers for placing text by its <see cref="TextAnchor"/>.</summary>
public static class TextAnchorExtensions
{
    /// <summary>
    /// The alignment as fractions of the free space (x: 0 left, 0.5 centre, 1 right; y: 0 bottom, 1 top, y up).
    /// A block of text of size s in a rectangle r goes at <c>r.min + (r.size - s) * fraction</c>.
    /// </summary>
    public static Vector2 ToFraction(this TextAnchor anchor)
    {
        int index = (int)anchor;
        float x = (index % 3) * 0.5f;
        float y = 1f - ((index / 3) * 0.5f);
        return new Vector2(x, y);
    }
}
