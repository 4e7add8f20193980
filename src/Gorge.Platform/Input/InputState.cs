using System.Numerics;

namespace Gorge.Platform.Input;

/// <summary>The raw input of one frame, written by a backend: levels only; edges are derived by <see cref="Input"/>.</summary>
public sealed class InputState
{
    internal readonly bool[] keys = new bool[Enum.GetValues<KeyCode>().Length + 1];

    /// <summary>True while the primary pointer (mouse button 0 or the first touch) is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Pointer position in pixels, origin at the bottom-left of the surface, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    public void SetKey(KeyCode key, bool down) => keys[(int)key] = down;

    public bool GetKey(KeyCode key) => keys[(int)key];

    internal void CopyFrom(InputState other)
    {
        PointerDown = other.PointerDown;
        PointerPosition = other.PointerPosition;
        Array.Copy(other.keys, keys, keys.Length);
    }
}
