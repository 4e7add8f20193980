using System.Numerics;
using Gorge.Platform.Input;
using Gorge.Platform.Raylib.Native;
using Raylib_cs;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using GamepadAxis = Gorge.Platform.Input.GamepadAxis;
using GamepadButton = Gorge.Platform.Input.GamepadButton;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Gorge.Platform.Raylib.Input;

/// <summary>
/// The window's pointer, keyboard and first gamepad: the first touch, or else the left mouse button, is the
/// primary pointer; its position is in framebuffer pixels from the bottom-left corner, y up. Key presses come from the
/// window's queue of pressed keys, so a key tapped and released between two frames is still seen; on X11
/// the server's raw button events do the same for clicks (see <see cref="PollPointer"/>).
/// </summary>
internal sealed class RaylibInput : IInputBackend, IDisposable
{
    private const int Gamepad = 0;

    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeyTable();
    private static readonly KeyCode[] CodeOfKey = BuildCodeOfKey();

    private static readonly (GamepadButton Button, RlGamepadButton Native)[] Buttons =
    [
        (GamepadButton.South, RlGamepadButton.RightFaceDown),
        (GamepadButton.East, RlGamepadButton.RightFaceRight),
        (GamepadButton.West, RlGamepadButton.RightFaceLeft),
        (GamepadButton.North, RlGamepadButton.RightFaceUp),
        (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.DPadUp, RlGamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlGamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlGamepadButton.LeftFaceRight),
    ];

    private X11RawButtons? rawButtons;
    private bool mouseWasDown;
    private bool enterTakenByWindow;

    // Raw button changes seen but not yet matched by the window's level, or the other way round.
    private int unmatchedToggles;

    /// <summary>True for the poll that saw Alt+Enter, the window's full-screen shortcut.</summary>
    public bool FullScreenShortcut { get; private set; }

    /// <summary>Starts listening for raw clicks; call once the window is open.</summary>
    public void Open() => rawButtons ??= X11RawButtons.TryOpen();

    public void Dispose()
    {
        rawButtons?.Dispose();
        rawButtons = null;
    }

    public void Poll(InputState state)
    {
        PollPointer(state);
        PollKeys(state);
        PollGamepad(state);
        state.Focused = Raylib_cs.Raylib.IsWindowFocused();
    }

    /// <summary>
    /// The pointer's level comes from the window; its presses and releases are that level's changes plus,
    /// from the raw button events, clicks that began and ended between two frames. The raw events travel on
    /// another connection and may arrive a frame earlier or later than the level, so a click is added only
    /// when the raw events are two changes ahead of what the level showed: a click that went missing.
    /// </summary>
    private void PollPointer(InputState state)
    {
        // The window reports the pointer in its own units; the engine works in framebuffer pixels.
        int height = Raylib_cs.Raylib.GetRenderHeight();
        var scale = new Vector2(
            Raylib_cs.Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib_cs.Raylib.GetScreenWidth()),
            height / (float)Math.Max(1, Raylib_cs.Raylib.GetScreenHeight()));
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

        position *= scale;
        var pixel = new Vector2(position.X, height - position.Y);
        state.PointerPosition = pixel;
        state.PointerDown = down;

        int raw = rawButtons?.TakeToggles() ?? 0;
        // Clicks elsewhere on the desktop are not the game's; a release after a press here is.
        if (!Raylib_cs.Raylib.IsCursorOnScreen() && !mouseWasDown && !down) raw = 0;
        int changes = down != mouseWasDown ? 1 : 0;
        unmatchedToggles += raw;
        if (unmatchedToggles - changes >= 2) changes += 2 * ((unmatchedToggles - changes) / 2);
        unmatchedToggles = Math.Clamp(unmatchedToggles - changes, -1, 1);

        bool level = mouseWasDown;
        for (int i = 0; i < changes; i++)
        {
            level = !level;
            state.AddPointerEvent(level, pixel);
        }

        mouseWasDown = down;
    }

    /// <summary>
    /// Keys: levels from the window, presses from its queue. Alt+Enter is the window's own shortcut: it sets
    /// <see cref="FullScreenShortcut"/> and the game never sees that Enter, neither pressed nor held.
    /// </summary>
    private void PollKeys(InputState state)
    {
        // Several keys may stand for one code (both Enter keys), so a code is down when any of its keys is.
        foreach (var (code, _) in Keys) state.SetKey(code, false);
        foreach (var (code, key) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyDown(key)) state.SetKey(code, true);
        }

        // A quick Alt+Enter may have let go of Alt before the frame: Alt pressed since the last poll counts as held.
        bool alt = state.GetKey(KeyCode.LeftAlt) || state.GetKey(KeyCode.RightAlt);
        FullScreenShortcut = false;

        // The queue holds every press since the last poll, also of keys already released again.
        for (int key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            var code = key > 0 && key < CodeOfKey.Length ? CodeOfKey[key] : KeyCode.None;
            if (code == KeyCode.None) continue;
            if (code is KeyCode.LeftAlt or KeyCode.RightAlt) alt = true;
            if (code == KeyCode.Return && alt)
            {
                FullScreenShortcut = true;
                enterTakenByWindow = true;
                continue;
            }

            state.MarkKeyPressed(code);
        }

        if (enterTakenByWindow)
        {
            if (state.GetKey(KeyCode.Return)) state.SetKey(KeyCode.Return, false);
            else enterTakenByWindow = false;
        }
    }

    private static void PollGamepad(InputState state)
    {
        bool connected = Raylib_cs.Raylib.IsGamepadAvailable(Gamepad);
        state.GamepadConnected = connected;
        if (!connected) return;

        state.SetGamepadAxis(GamepadAxis.LeftStickX, Raylib_cs.Raylib.GetGamepadAxisMovement(Gamepad, RlGamepadAxis.LeftX));
        // The pad reports down as positive; the game's y is up.
        state.SetGamepadAxis(GamepadAxis.LeftStickY, -Raylib_cs.Raylib.GetGamepadAxisMovement(Gamepad, RlGamepadAxis.LeftY));
        foreach (var (button, native) in Buttons) state.SetGamepadButton(button, Raylib_cs.Raylib.IsGamepadButtonDown(Gamepad, native));
    }

    private static KeyCode[] BuildCodeOfKey()
    {
        int size = 0;
        foreach (var (_, key) in Keys) size = Math.Max(size, (int)key + 1);
        var table = new KeyCode[size];
        foreach (var (code, key) in Keys)
        {
            if (table[(int)key] == KeyCode.None) table[(int)key] = code;
        }

        return table;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        table.Add((KeyCode.Space, KeyboardKey.Space));
        table.Add((KeyCode.Return, KeyboardKey.Enter));
        table.Add((KeyCode.Return, KeyboardKey.KpEnter));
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
        table.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        table.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        return table.ToArray();
    }
}
