using System.Numerics;
using Gorge.Platform.Input;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Input;

/// <summary>
/// The window's pointer and keyboard: the first touch, or else the left mouse button, is the
/// primary pointer; its position is in pixels from the bottom-left corner, y up.
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeyTable();

    public void Poll(InputState state)
    {
        int height = Raylib_cs.Raylib.GetScreenHeight();
        Vector2 position;
        bool down;
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib_cs.Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            position = Raylib_cs.Raylib.GetMousePosition();
            down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        state.PointerDown = down;
        state.PointerPosition = new Vector2(position.X, height - position.Y);
        foreach (var (code, key) in Keys) state.SetKey(code, Raylib_cs.Raylib.IsKeyDown(key));
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        table.Add((KeyCode.Space, KeyboardKey.Space));
        table.Add((KeyCode.Return, KeyboardKey.Enter));
        table.Add((KeyCode.Escape, KeyboardKey.Escape));
        table.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        table.Add((KeyCode.Tab, KeyboardKey.Tab));
        table.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        table.Add((KeyCode.RightArrow, KeyboardKey.Right));
        table.Add((KeyCode.UpArrow, KeyboardKey.Up));
        table.Add((KeyCode.DownArrow, KeyboardKey.Down));
        table.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        table.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        table.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        table.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        return table.ToArray();
    }
}
