namespace Gorge.Platform.UI;

/// <summary>What an immediate-mode command draws.</summary>
public enum GuiCommandKind
{
    /// <summary>Text only.</summary>
    Label,

    /// <summary>A filled rectangle with text on it.</summary>
    Box,
}
