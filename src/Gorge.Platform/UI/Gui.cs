using System.Runtime.InteropServices;
using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>
/// Immediate-mode overlay drawing for <c>OnGui</c>: each call adds a command for this frame. The renderer draws
/// <see cref="Commands"/> after <see cref="Engine.RunGui"/>; the list is emptied at the end of every frame, drawn
/// or not (headless runs never draw it). Rectangles are screen pixels from the top-left corner, y down.
/// </summary>
public static class Gui
{
    private static readonly List<GuiCommand> List = new(16);
    private static readonly GuiStyle DefaultLabel = new();
    private static readonly GuiStyle DefaultBox = new() { alignment = TextAnchor.MiddleCenter };

    static Gui() => Engine.Resetting += static () => List.Clear();

    /// <summary>The commands of this frame, in call order (later on top).</summary>
    public static ReadOnlySpan<GuiCommand> Commands => CollectionsMarshal.AsSpan(List);

    public static void Label(Rect position, string text) => Add(GuiCommandKind.Label, position, text, DefaultLabel);

    public static void Label(Rect position, string text, GuiStyle style) => Add(GuiCommandKind.Label, position, text, style);

    public static void Box(Rect position, string text) => Add(GuiCommandKind.Box, position, text, DefaultBox);

    public static void Box(Rect position, string text, GuiStyle style) => Add(GuiCommandKind.Box, position, text, style);

    /// <summary>Empties the list (done at the end of every frame).</summary>
    public static void Clear() => List.Clear();

    private static void Add(GuiCommandKind kind, Rect position, string text, GuiStyle style)
    {
        Engine.GetModule<GuiModule>();
        List.Add(new GuiCommand(kind, position, text ?? string.Empty, style ?? DefaultLabel));
    }
}
