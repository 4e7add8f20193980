using System.Numerics;
using Gorge.Platform.Input;

namespace Gorge.Platform.Hosting;

/// <summary>
/// Input for headless runs: the test or the bot sets the pointer, keys, gamepad and focus before each frame.
/// Everything scripted between two frames reaches the next one, in order: pressing and releasing before a
/// step is a tap within that frame.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly InputState state = new();

    public bool PointerDown => state.PointerDown;

    public Vector2 PointerPosition => state.PointerPosition;

    /// <summary>Holds or releases the primary pointer at a position in pixels (bottom-left origin).</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        state.PointerPosition = position;
        if (down != state.PointerDown)
        {
            state.AddPointerEvent(down, position);
        }

        state.PointerDown = down;
    }

    /// <summary>Moves the pointer without changing whether it is held.</summary>
    public void MovePointer(Vector2 position) => state.PointerPosition = position;

    public void ReleasePointer() => SetPointer(state.PointerPosition, false);

    /// <summary>Presses and releases the pointer at a position before the next frame: a tap within one frame.</summary>
    public void TapPointer(Vector2 position)
    {
        SetPointer(position, true);
        SetPointer(position, false);
    }

    public void SetKey(KeyCode key, bool down)
    {
        if (down && !state.GetKey(key)) state.MarkKeyPressed(key);
        if (!down && state.GetKey(key)) state.MarkKeyReleased(key);
        state.SetKey(key, down);
    }

    /// <summary>Presses and releases a key before the next frame, as a quick tap between two frames.</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>Plugs a gamepad in or out; unplugging lets go of its sticks and buttons.</summary>
    public void SetGamepadConnected(bool connected)
    {
        state.GamepadConnected = connected;
        if (!connected)
        {
            Array.Clear(state.axes);
            Array.Clear(state.buttons);
        }
    }

    /// <summary>Sets a stick axis (-1..1, right and up positive); plugs the gamepad in if needed.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        state.GamepadConnected = true;
        state.SetGamepadAxis(axis, value);
    }

    /// <summary>Holds or releases a gamepad button; plugs the gamepad in if needed.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        state.GamepadConnected = true;
        if (down && !state.GetGamepadButton(button)) state.MarkGamepadButtonPressed(button);
        state.SetGamepadButton(button, down);
    }

    /// <summary>Presses and releases a gamepad button before the next frame.</summary>
    public void TapGamepadButton(GamepadButton button)
    {
        SetGamepadButton(button, true);
        SetGamepadButton(button, false);
    }

    /// <summary>Gives or takes the window's focus, as the player switching to another window does.</summary>
    public void SetFocused(bool focused) => state.Focused = focused;

    void IInputBackend.Poll(InputState target)
    {
        target.CopyFrom(state);
        state.ClearEvents();
    }
}
