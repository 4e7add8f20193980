using System.Numerics;

namespace Gorge.Platform.Input;

/// <summary>One press or release of the primary pointer, in the order it happened within a frame.</summary>
/// <param name="Down">True for a press, false for a release.</param>
/// <param name="Position">Pointer position in pixels, bottom-left origin, y up.</param>
public readonly record struct PointerEvent(bool Down, Vector2 Position);
