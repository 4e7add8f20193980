using Gorge.Platform.Mathematics;

namespace Gorge.Platform.UI;

/// <summary>How an immediate-mode label or box is drawn. Font size in screen pixels.</summary>
public sealed class GuiStyle
{
    public int fontSize = 14;

    public Color textColor = Color.White;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>Fill of a box's background (labels have none).</summary>
    public Color backgroundColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>The font by name, resolved by the renderer.</summary>
    public string font = Text.DefaultFont;
}
