using System.Numerics;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.UI;

/// <summary>
/// Conversions between screen pixels (bottom-left origin, y up) and UI rectangles. Canvases are screen-space
/// overlays, so the camera arguments of the UI conversions are accepted for familiarity and ignored.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s local space (canvas units from its pivot) under a screen point,
    /// following the rectangle's rotation and scale. False when the rectangle is seen edge-on.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        rect.SyncUpwards();

        // A rectangle scaled to nothing (a panel popping in from scale 0) covers no point.
        if (!Matrix4x4.Invert(rect.transform.localToWorldMatrix, out var toLocal))
        {
            localPoint = default;
            return false;
        }

        // Cast along +z from the screen point onto the rectangle's plane (z = 0 in its local space).
        var origin = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        var direction = Vector3.TransformNormal(Vector3.UnitZ, toLocal);
        if (MathF.Abs(direction.Z) < 1e-6f)
        {
            localPoint = default;
            return false;
        }

        float distance = -origin.Z / direction.Z;
        var hit = origin + (direction * distance);
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>True when a screen point lies on <paramref name="rect"/> (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>
    /// Screen pixels of a world point: through <paramref name="camera"/> when given (a 3D point), else the point
    /// itself (world space under a canvas is already screen pixels).
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }

        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The world point (screen pixels, on the rectangle's plane) under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
        {
            worldPoint = default;
            return false;
        }

        worldPoint = rect.transform.TransformPoint(new Vector3(local, 0f));
        return true;
    }

    /// <summary>
    /// A screen point in canvas space (canvas units from the canvas centre, y up) for <paramref name="canvas"/>,
    /// the inverse of <see cref="CanvasToScreenPoint"/>.
    /// </summary>
    public static Vector2 ScreenToCanvasPoint(Canvas canvas, Vector2 screenPoint)
    {
        ScreenPointToLocalPointInRectangle(canvas.rectTransform, screenPoint, null, out var local);
        return local;
    }

    /// <summary>Screen pixels of a point in canvas space (canvas units from the canvas centre).</summary>
    public static Vector2 CanvasToScreenPoint(Canvas canvas, Vector2 canvasPoint) => canvas.rectTransform.LocalToScreenPoint(canvasPoint);
}
