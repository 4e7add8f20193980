using System.Numerics;

namespace Gorge.Platform.Input;

/// <summary>
/// The primary pointer and the keyboard as of this frame. Pressed and released are true for exactly one
/// frame. Positions are in pixels from the bottom-left corner, y up.
/// </summary>
public static class Input
{
    private static readonly InputState Current = new();
    private static readonly InputState Previous = new();

    /// <summary>Pointer position in pixels (z is 0).</summary>
    public static Vector3 mousePosition => new(Current.PointerPosition, 0f);

    /// <summary>True while the primary pointer is held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && Current.PointerDown;

    /// <summary>True in the frame the primary pointer went down.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && Current.PointerDown && !Previous.PointerDown;

    /// <summary>True in the frame the primary pointer was released.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && !Current.PointerDown && Previous.PointerDown;

    public static bool GetKey(KeyCode key) => Current.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Current.GetKey(key) && !Previous.GetKey(key);

    public static bool GetKeyUp(KeyCode key) => !Current.GetKey(key) && Previous.GetKey(key);

    /// <summary>True when any key or the pointer went down this frame.</summary>
    public static bool anyKeyDown
    {
        get
        {
            if (GetMouseButtonDown(0))
            {
                return true;
            }

            for (int i = 0; i < Current.keys.Length; i++)
            {
                if (Current.keys[i] && !Previous.keys[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal static void BeginFrame(IInputBackend? backend)
    {
        Previous.CopyFrom(Current);
        backend?.Poll(Current);
    }

    internal static void Reset()
    {
        Current.CopyFrom(new InputState());
        Previous.CopyFrom(Current);
    }
}
