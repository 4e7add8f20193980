using System.Numerics;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Input;

/// <summary>
/// The primary pointer, the keyboard and the first gamepad as of this frame. "Down" and "up" are true for
/// exactly one frame, and nothing that happened between two frames is lost: a key tapped and released
/// between frames is down in the next one, and a pointer pressed and released within one frame is both
/// down and up in it (<see cref="GetPointerEvent"/> gives the order). Positions are in pixels from the
/// bottom-left corner, y up.
/// </summary>
public static class Input
{
    private static readonly InputState Current = new();
    private static readonly InputState Previous = new();
    private static readonly InputState Rest = new();

    /// <summary>Pointer position in pixels (z is 0).</summary>
    public static Vector3 mousePosition => new(Current.PointerPosition, 0f);

    /// <summary>Presses and releases of the primary pointer this frame, oldest first.</summary>
    public static int pointerEventCount => Current.PointerEventCount;

    /// <summary>True while a gamepad is plugged in; plugging one in or out while playing shows here the next frame.</summary>
    public static bool gamepadConnected => Current.GamepadConnected;

    /// <summary>True when any key, gamepad button or the pointer went down this frame.</summary>
    public static bool anyKeyDown
    {
        get
        {
            if (GetMouseButtonDown(0))
            {
                return true;
            }

            return Array.IndexOf(Current.keysPressed, true) >= 0 || Array.IndexOf(Current.buttonsPressed, true) >= 0;
        }
    }

    public static PointerEvent GetPointerEvent(int index) => Current.GetPointerEvent(index);

    /// <summary>True while the primary pointer is held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && Current.PointerDown;

    /// <summary>True in the frame the primary pointer went down (also when it went up again within the frame).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && HasPointerEvent(true);

    /// <summary>True in the frame the primary pointer was released.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && HasPointerEvent(false);

    public static bool GetKey(KeyCode key) => Current.GetKey(key);

    /// <summary>True in the frame after the key went down, even if it was released before the frame began.</summary>
    public static bool GetKeyDown(KeyCode key) => Current.keysPressed[(int)key];

    public static bool GetKeyUp(KeyCode key) => Current.keysReleased[(int)key];

    /// <summary>The stick's raw position, -1..1, right and up positive (no dead zone applied).</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => Current.GetGamepadAxis(axis);

    public static bool GetGamepadButton(GamepadButton button) => Current.GetGamepadButton(button);

    /// <summary>True in the frame after the button went down, even if it was released already.</summary>
    public static bool GetGamepadButtonDown(GamepadButton button) => Current.buttonsPressed[(int)button];

    internal static void BeginFrame(IInputBackend? backend)
    {
        Previous.CopyFrom(Current);
        Current.ClearEvents();
        if (backend is not null)
        {
            backend.Poll(Current);
            Current.ReconcileWith(Previous);
        }

        Application.SetFocused(Current.Focused);
    }

    internal static void Reset()
    {
        Current.CopyFrom(Rest);
        Previous.CopyFrom(Rest);
    }

    private static bool HasPointerEvent(bool down)
    {
        for (int i = 0; i < Current.PointerEventCount; i++)
        {
            if (Current.GetPointerEvent(i).Down == down)
            {
                return true;
            }
        }

        return false;
    }
}
