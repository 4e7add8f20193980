/*
 * Builds UI objects for the tests in layers: Rect creates the child and sets its layout values,
 * Centred and Stretched choose the anchors for it, and Image and Button add components on top.
 * Canvas makes the root whose transform callers pass as parent. Nothing is kept here, so the
 * caller holds the only reference these helpers hand out.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

/// <summary>Small helpers that build canvases and rectangles the way content code does.</summary>
internal static class UiBuilder
{
    public static Canvas Canvas(string name = "Canvas01", int sortingOrder = 0)
    {
        var obj = new GameObject(name);
        RectTransform.Of(obj);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Lays out at once, so callers get a canvas that has already had one layout pass.
        canvas.UpdateLayout();
        return canvas;
    }

    /// <summary>
    /// With equal anchors sizeDelta is the full size; with anchors apart it is added to the span
    /// between them. Stretched passes zero, so under a 90 by 90 button its child is also 90 by 90.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var obj = new GameObject(name, parent);
        var rt = RectTransform.Of(obj);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A centred rectangle of the given size at an anchored position.</summary>
    public static RectTransform Centred(Transform parent, string name, Vector2 anchoredPosition, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), anchoredPosition, size);

    /// <summary>A rectangle stretched over its parent.</summary>
    public static RectTransform Stretched(Transform parent, string name) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Image(Transform parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = Centred(parent, name, anchoredPosition, size);
        return rt.gameObject.AddComponent<Image>();
    }

    public static Button Button(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, List<string>? clicks = null)
    {
        var image = Image(parent, name, anchoredPosition, size);
        var button = image.gameObject.AddComponent<Button>();
        // Without a list the button gets no listener from here; with one, each click appends the
        // button's name, so several buttons can share a list that records click order.
        if (clicks is not null)
        {
            button.onClick.AddListener(() => clicks.Add(name));
        }

        return button;
    }
}
