using System.Numerics;
using Gorge.Platform.Input;

namespace Gorge.Platform.Hosting;

/// <summary>Input for headless runs: the test or the bot sets the pointer and keys before each frame.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly InputState state = new();

    /// <summary>Holds or releases the primary pointer at a position in pixels (bottom-left origin).</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        state.PointerPosition = position;
        state.PointerDown = down;
    }

    /// <summary>Moves the pointer without changing whether it is held.</summary>
    public void MovePointer(Vector2 position) => state.PointerPosition = position;

    public void ReleasePointer() => state.PointerDown = false;

    public bool PointerDown => state.PointerDown;

    public Vector2 PointerPosition => state.PointerPosition;

    public void SetKey(KeyCode key, bool down) => state.SetKey(key, down);

    void IInputBackend.Poll(InputState target) => target.CopyFrom(state);
}
