using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>
/// The primary pointer as the event system sees it, handed to every pointer handler. One instance is reused:
/// read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (bottom-left origin, y up).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Always 0: the primary pointer.</summary>
    public int button => 0;

    /// <summary>The object that received the press (it gets the release, and the click if released over it).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that receives drag events, if any.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The top-most graphic under the pointer for this event, or null.</summary>
    public Graphic? hitGraphic { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold with a drag handler found.</summary>
    public bool dragging { get; internal set; }

    /// <summary>False once a drag took the press over, so no click follows.</summary>
    public bool eligibleForClick { get; internal set; }

    internal void Clear()
    {
        delta = Vector2.Zero;
        pointerPress = null;
        pointerDrag = null;
        hitGraphic = null;
        dragging = false;
        eligibleForClick = false;
    }
}
