using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.UI;

/// <summary>
/// A text label drawn by the renderer in its rectangle. It has no mesh of its own: the renderer loads
/// <see cref="font"/> by name, sizes it by <see cref="fontSize"/> (canvas units, scaled to pixels like the
/// rectangle) and places the text block by <see cref="alignment"/>. Lines break at '\n' only.
/// </summary>
public class Text : MaskableGraphic
{
    /// <summary>The font the renderer uses when <see cref="font"/> is empty.</summary>
    public const string DefaultFont = "default";

    [SerializeField]
    private string textValue = string.Empty;

    /// <summary>The text shown; null reads as empty.</summary>
    public string text
    {
        get => textValue;
        set => textValue = value ?? string.Empty;
    }

    /// <summary>Font name, resolved by the renderer.</summary>
    public string font = DefaultFont;

    /// <summary>Height of a line in canvas units.</summary>
    public int fontSize = 40;

    public FontStyle fontStyle = FontStyle.Normal;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    /// <summary>Draw an outline of <see cref="outlineColor"/> around the glyphs, <see cref="outlineDistance"/> canvas units wide.</summary>
    public bool outline;

    public Color outlineColor = Color.Black;

    public Vector2 outlineDistance = new(2f, 2f);

    /// <summary>Draw a drop shadow of <see cref="shadowColor"/> offset by <see cref="shadowOffset"/> canvas units (y up).</summary>
    public bool shadow;

    public Color shadowColor = new(0f, 0f, 0f, 0.5f);

    public Vector2 shadowOffset = new(2f, -2f);

    public bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    protected internal override void PopulateMesh(List<UIVertex> vertices, List<int> indices)
    {
        // Glyphs are drawn by the renderer from the text itself.
    }
}
