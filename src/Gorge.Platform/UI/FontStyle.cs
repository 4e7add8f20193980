namespace Gorge.Platform.UI;

/// <summary>Weight and slant of a text's font.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
