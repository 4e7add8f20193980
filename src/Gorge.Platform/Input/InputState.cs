using System.Numerics;

namespace Gorge.Platform.Input;

/// <summary>
/// The raw input of one frame, written by a backend: the levels as they stand now, plus what happened since
/// the last poll that levels alone would miss (a key or pointer pressed and released between two frames).
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer presses and releases kept per frame; more in one frame than this are not humanly possible.</summary>
    public const int MaxPointerEvents = 16;

    private static readonly int KeySlots = MaxValue<KeyCode>() + 1;
    private static readonly int ButtonSlots = MaxValue<GamepadButton>() + 1;

    internal readonly bool[] keys = new bool[KeySlots];
    internal readonly bool[] keysPressed = new bool[KeySlots];
    internal readonly bool[] keysReleased = new bool[KeySlots];
    internal readonly bool[] buttons = new bool[ButtonSlots];
    internal readonly bool[] buttonsPressed = new bool[ButtonSlots];
    internal readonly float[] axes = new float[MaxValue<GamepadAxis>() + 1];
    private readonly PointerEvent[] pointerEvents = new PointerEvent[MaxPointerEvents];

    /// <summary>True while the primary pointer (mouse button 0 or the first touch) is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Pointer position in pixels, origin at the bottom-left of the surface, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Presses and releases of the pointer since the last poll, oldest first.</summary>
    public int PointerEventCount { get; private set; }

    /// <summary>True while a gamepad is plugged in; its axes and buttons read as rest otherwise.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>True while the window has the keyboard focus (always true without a window).</summary>
    public bool Focused { get; set; } = true;

    public PointerEvent GetPointerEvent(int index) => pointerEvents[index];

    /// <summary>Records a press or release that happened since the last poll (dropped beyond <see cref="MaxPointerEvents"/>).</summary>
    public void AddPointerEvent(bool down, Vector2 position)
    {
        if (PointerEventCount < MaxPointerEvents)
        {
            pointerEvents[PointerEventCount++] = new PointerEvent(down, position);
        }
    }

    public void SetKey(KeyCode key, bool down) => keys[(int)key] = down;

    public bool GetKey(KeyCode key) => keys[(int)key];

    /// <summary>Records that the key went down since the last poll, even if it is up again already.</summary>
    public void MarkKeyPressed(KeyCode key) => keysPressed[(int)key] = true;

    /// <summary>Records that the key went up since the last poll.</summary>
    public void MarkKeyReleased(KeyCode key) => keysReleased[(int)key] = true;

    public void SetGamepadAxis(GamepadAxis axis, float value) => axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public float GetGamepadAxis(GamepadAxis axis) => axes[(int)axis];

    public void SetGamepadButton(GamepadButton button, bool down) => buttons[(int)button] = down;

    public bool GetGamepadButton(GamepadButton button) => buttons[(int)button];

    /// <summary>Records that the button went down since the last poll, even if it is up again already.</summary>
    public void MarkGamepadButtonPressed(GamepadButton button) => buttonsPressed[(int)button] = true;

    /// <summary>Forgets the events since the last poll, keeping the levels.</summary>
    public void ClearEvents()
    {
        PointerEventCount = 0;
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        Array.Clear(buttonsPressed);
    }

    internal void CopyFrom(InputState other)
    {
        PointerDown = other.PointerDown;
        PointerPosition = other.PointerPosition;
        PointerEventCount = other.PointerEventCount;
        Array.Copy(other.pointerEvents, pointerEvents, other.PointerEventCount);
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.keysPressed, keysPressed, keys.Length);
        Array.Copy(other.keysReleased, keysReleased, keys.Length);
        GamepadConnected = other.GamepadConnected;
        Array.Copy(other.axes, axes, axes.Length);
        Array.Copy(other.buttons, buttons, buttons.Length);
        Array.Copy(other.buttonsPressed, buttonsPressed, buttons.Length);
        Focused = other.Focused;
    }

    /// <summary>
    /// Makes the events agree with the levels: a backend that reports only levels (or lost an event) still
    /// yields one press or release for each change since <paramref name="previous"/>.
    /// </summary>
    internal void ReconcileWith(InputState previous)
    {
        bool down = previous.PointerDown;
        for (int i = 0; i < PointerEventCount; i++)
        {
            down = pointerEvents[i].Down;
        }

        if (down != PointerDown)
        {
            if (PointerEventCount == MaxPointerEvents)
            {
                PointerEventCount--;
            }

            pointerEvents[PointerEventCount++] = new PointerEvent(PointerDown, PointerPosition);
        }

        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] && !previous.keys[i]) keysPressed[i] = true;
            if (!keys[i] && previous.keys[i]) keysReleased[i] = true;
        }

        if (!GamepadConnected)
        {
            Array.Clear(axes);
            Array.Clear(buttons);
            Array.Clear(buttonsPressed);
        }

        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] && !previous.buttons[i]) buttonsPressed[i] = true;
        }
    }

    private static int MaxValue<T>()
        where T : struct, Enum
    {
        int max = 0;
        foreach (var value in Enum.GetValues<T>())
        {
            max = Math.Max(max, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
        }

        return max;
    }
}
