using System.Numerics;
using Gorge.Platform.Core;
using InputSystem = Gorge.Platform.Input.Input;

namespace Gorge.Platform.UI;

/// <summary>
/// Delivers the primary pointer to the UI, once per frame just before Update (also at time scale 0). The target
/// is the top-most graphic under the pointer that can be hit (<see cref="Graphic.raycastTarget"/>, every
/// canvas group above blocking raycasts, the graphic's own <see cref="Graphic.IsRaycastLocationValid"/>) in
/// drawing order; the handler is the first enabled component on that graphic's object or its parents that
/// implements the event's interface.
/// <list type="bullet">
/// <item>Press: <see cref="IPointerDownHandler"/>; the object that took it is <see cref="PointerEventData.pointerPress"/>.</item>
/// <item>Release: <see cref="IPointerUpHandler"/> on the pressed object, then <see cref="IPointerClickHandler"/>
/// when the release is over the same object: a click is a press and a release on the same target.</item>
/// <item>Moving more than <see cref="pixelDragThreshold"/> while held over a drag handler begins a drag
/// (<see cref="IBeginDragHandler"/>, <see cref="IDragHandler"/> each frame it moves, <see cref="IEndDragHandler"/>);
/// a drag taken by another object than the pressed one cancels the click.</item>
/// </list>
/// A graphic that can be hit but has no handler still catches the pointer: nothing beneath it receives the event.
/// </summary>
public sealed class EventSystem : IEngineModule
{
    private readonly PointerEventData data = new();
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private bool pressHeld;

    /// <summary>The event system of the running engine (created on first use).</summary>
    public static EventSystem current => Engine.GetModule<EventSystem>();

    /// <summary>Runs first among the modules of its stage.</summary>
    public int Order => -1000;

    /// <summary>Pixels the pointer must travel while held before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>The pointer state of the current or last press (read-only for callers).</summary>
    public PointerEventData pointer => data;

    /// <summary>
    /// True when the latest press of the pointer landed on a UI graphic that can be hit (and does not
    /// <see cref="Graphic.passPressToWorld"/>): the UI took it, so the world under it (the floating joystick) must
    /// not start from it. Valid from the frame of the press on.
    /// </summary>
    public bool pressTakenByUi { get; private set; }

    /// <summary>True when a UI graphic that can be hit lies under the pointer now.</summary>
    public bool IsPointerOverGameObject() => RaycastTop(InputPosition()) is not null;

    /// <summary>The top-most graphic that can be hit at a screen point (pixels, bottom-left origin), or null.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        CanvasDrawList.EnsureBuilt();
        return CanvasDrawList.RaycastTop(screenPoint);
    }

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.BeforeUpdate)
        {
            Process();
        }
    }

    private static Vector2 InputPosition()
    {
        var p = InputSystem.mousePosition;
        return new Vector2(p.X, p.Y);
    }

    private static GameObject? ObjectOf(object? handler) => handler is Component component ? component.gameObject : null;

    private static T? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var found = HandlerOn<T>(t.gameObject);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? HandlerOn<T>(GameObject? obj)
        where T : class
    {
        if (obj is null || obj.destroyed)
        {
            return null;
        }

        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T handler && !c.destroyed && c.isActiveAndEnabled)
            {
                return handler;
            }
        }

        return null;
    }

    private static bool Alive(GameObject? obj) => obj is not null && !obj.destroyed && obj.activeInHierarchy;

    private void Process()
    {
        var position = InputPosition();
        data.delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        data.position = position;
        lastPosition = position;
        hasLastPosition = true;

        int events = InputSystem.pointerEventCount;
        bool held = InputSystem.GetMouseButton(0);
        bool tracking = data.pointerPress is not null || data.pointerDrag is not null;
        if (events == 0 && !(held && tracking))
        {
            return;
        }

        // Objects may have changed or died since the last draw; hit-test what is there now.
        CanvasDrawList.Build(false);

        // Every press and release since the last frame, in order: a tap within one frame is a press
        // then a release, two taps are two clicks.
        bool down = pressHeld;
        for (int i = 0; i < events; i++)
        {
            var e = InputSystem.GetPointerEvent(i);
            if (e.Down == down)
            {
                continue;
            }

            if (i > 0)
            {
                // A click may have opened or closed a panel: the next event of the frame sees the result.
                CanvasDrawList.Build(false);
            }

            down = e.Down;
            data.position = e.Position;
            if (e.Down)
            {
                Press(e.Position);
            }
            else
            {
                Release(e.Position);
            }
        }

        data.position = position;
        pressHeld = down;
        if (held && events == 0)
        {
            Drag(position);
        }
    }

    private void Press(Vector2 position)
    {
        data.Clear();
        data.pressPosition = position;
        data.eligibleForClick = true;
        var hit = CanvasDrawList.RaycastTop(position);
        data.hitGraphic = hit;
        pressTakenByUi = hit is not null && !hit.passPressToWorld;
        var target = hit?.gameObject;

        var downHandler = FindHandler<IPointerDownHandler>(target);
        if (downHandler is not null)
        {
            data.pointerPress = ObjectOf(downHandler);
            try
            {
                downHandler.OnPointerDown(data);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, downHandler as Component, "OnPointerDown");
            }
        }
        else
        {
            data.pointerPress = ObjectOf(FindHandler<IPointerClickHandler>(target));
        }

        data.pointerDrag = ObjectOf(FindHandler<IDragHandler>(target));
    }

    private void Drag(Vector2 position)
    {
        var dragObject = data.pointerDrag;
        if (!Alive(dragObject))
        {
            data.pointerDrag = null;
            return;
        }

        if (!data.dragging)
        {
            if (Vector2.Distance(position, data.pressPosition) < pixelDragThreshold)
            {
                return;
            }

            data.dragging = true;
            if (data.pointerPress != dragObject)
            {
                SendUp(data.pointerPress);
                data.pointerPress = null;
                data.eligibleForClick = false;
            }

            var begin = HandlerOn<IBeginDragHandler>(dragObject);
            if (begin is not null)
            {
                try
                {
                    begin.OnBeginDrag(data);
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, begin as Component, "OnBeginDrag");
                }
            }
        }

        if (data.delta != Vector2.Zero || data.dragging)
        {
            var drag = HandlerOn<IDragHandler>(dragObject);
            if (drag is not null)
            {
                try
                {
                    drag.OnDrag(data);
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, drag as Component, "OnDrag");
                }
            }
        }
    }

    private void Release(Vector2 position)
    {
        var hit = CanvasDrawList.RaycastTop(position);
        data.hitGraphic = hit;
        var pressed = data.pointerPress;
        if (Alive(pressed))
        {
            SendUp(pressed);
            var clickHandler = FindHandler<IPointerClickHandler>(hit?.gameObject);
            if (data.eligibleForClick && clickHandler is not null && ObjectOf(clickHandler) == pressed)
            {
                try
                {
                    clickHandler.OnPointerClick(data);
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, clickHandler as Component, "OnPointerClick");
                }
            }
        }
        else if (pressed is not null)
        {
            // The pressed object went away; a selectable that survives inactive must not stay pressed.
            SendUp(pressed);
        }

        if (data.dragging && data.pointerDrag is not null && !data.pointerDrag.destroyed)
        {
            var end = HandlerOn<IEndDragHandler>(data.pointerDrag);
            if (end is not null)
            {
                try
                {
                    end.OnEndDrag(data);
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, end as Component, "OnEndDrag");
                }
            }
        }

        data.Clear();
    }

    private void SendUp(GameObject? pressed)
    {
        if (pressed is null || pressed.destroyed)
        {
            return;
        }

        var components = pressed.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerUpHandler upHandler && !components[i].destroyed)
            {
                try
                {
                    upHandler.OnPointerUp(data);
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, components[i], "OnPointerUp");
                }

                return;
            }
        }
    }
}
