using Gorge.Platform.Mathematics;

namespace Gorge.Platform.UI;

/// <summary>One immediate-mode label or box collected during OnGui, with its style resolved.</summary>
public readonly struct GuiCommand
{
    public GuiCommand(GuiCommandKind kind, Rect rect, string text, GuiStyle style)
    {
        this.kind = kind;
        this.rect = rect;
        this.text = text;
        fontSize = style.fontSize;
        textColor = style.textColor;
        alignment = style.alignment;
        fontStyle = style.fontStyle;
        backgroundColor = style.backgroundColor;
        font = style.font;
    }

    public GuiCommandKind kind { get; }

    /// <summary>Screen pixels from the top-left corner of the window, y down (the usual immediate-mode convention).</summary>
    public Rect rect { get; }

    public string text { get; }

    public int fontSize { get; }

    public Color textColor { get; }

    public TextAnchor alignment { get; }

    public FontStyle fontStyle { get; }

    public Color backgroundColor { get; }

    public string font { get; }
}
