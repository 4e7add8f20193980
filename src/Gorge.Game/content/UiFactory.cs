using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>Small helpers that lay out UI objects in canvas units (the canvas is 1080 x 1920).</summary>
public static class UiFactory
{
    /// <summary>The name of the scene's canvas, which the panels and the HUD find it by.</summary>
    public const string CanvasName = "Canvas01";

    /// <summary>A UI object under <paramref name="parent"/>, anchored at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Rect(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool template = false)
    {
        var ob = template ? GameObject.CreateTemplate(name) : parent is null ? new GameObject(name) : new GameObject(name, parent);
        if (template && parent is not null)
        {
            ob.transform.SetParent(parent, false);
        }

        ob.layer = GameLayers.UI;
        var rect = RectTransform.Of(ob);
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Canvas units of height every panel fits in (the level-up panel is the tallest). A landscape window shows this
    /// much height rather than the whole portrait reference, so its text stays as big as in the portrait window.
    /// </summary>
    public const float CanvasMinimumHeight = 1200f;

    /// <summary>The root canvas the HUD and the panels live on, covering the window.</summary>
    public static Canvas Canvas(string name)
    {
        var canvas = Stretch(null, name).gameObject.AddComponent<Canvas>();
        canvas.minimumHeight = CanvasMinimumHeight;
        return canvas;
    }

    /// <summary>A UI object that covers its parent.</summary>
    public static RectTransform Stretch(Transform? parent, string name, bool template = false)
    {
        var rect = Rect(parent, name, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, template);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A coloured rectangle.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A text label.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, Color color)
    {
        var label = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.outline = true;
        label.outlineColor = new Color(0f, 0f, 0f, 0.45f);
        return label;
    }
}
