using System.Numerics;
using Gorge.Game.Content;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Game.Frame;

/// <summary>The game's shared tools: sphere queries, nearest target, the swallow material refresh, canvas coordinates, bar tweens.</summary>
public static class ToolsContainer
{
    // The canvas is looked up once; its size is read from it at every use, since it changes with the window.
    private static Canvas? _canvas;

    static ToolsContainer()
    {
        Engine.Resetting += static () => _canvas = null;
    }

    /// <summary>Every collider on <paramref name="layerMask"/> overlapping the sphere around <paramref name="center"/>, in query order.</summary>
    public static Collider[] OverSphere(int layerMask, float ridus, Transform center) =>
        Physics.OverlapSphere(center.position, ridus, layerMask);

    /// <summary>Non-allocating form of <see cref="OverSphere(int, float, Transform)"/>: fills <paramref name="results"/> and returns the count.</summary>
    public static int OverSphere(int layerMask, float ridus, Transform center, Collider[] results) =>
        Physics.OverlapSphereNonAlloc(center.position, ridus, results, layerMask);

    /// <summary>The transform of the collider in the sphere nearest to <paramref name="center"/> (first wins a tie), or null.</summary>
    public static Transform? NearestEnemy(int layerMask, float ridus, Transform center)
    {
        var found = OverSphere(layerMask, ridus, center);
        return Nearest(found, found.Length, center.position);
    }

    /// <summary>The nearest of the first <paramref name="count"/> colliders to <paramref name="position"/>; ties keep the earlier one.</summary>
    public static Transform? Nearest(Collider[] colliders, int count, Vector3 position)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var t = colliders[i].transform;
            float d = Vector3.Distance(t.position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }

        return best;
    }

    /// <summary>Refreshes the swallow effect of a body drawn into <paramref name="eatenPos"/>: reach and draw-in point.</summary>
    public static void BeEaten(Vector3 eatenPos, Transform trSelf, List<Material> materialEnemy, float addValue)
    {
        float range = Vector3.Distance(eatenPos, trSelf.position) + addValue;
        var hole = new Vector4(eatenPos, 0f);
        for (int i = 0; i < materialEnemy.Count; i++)
        {
            materialEnemy[i].SetFloat(ComStringStatic.rangeName, range);
            materialEnemy[i].SetVector(ComStringStatic.HolePosName, hole);
        }
    }

    /// <summary>Size of the canvas "Canvas01" in canvas units, laid out for the window as it is now (zero without it).</summary>
    public static Vector2 CanvasSize
    {
        get
        {
            if (_canvas is null || !_canvas.IsAlive)
            {
                _canvas = GameObject.Find(UiFactory.CanvasName)?.GetComponent<Canvas>();
                if (_canvas is null)
                {
                    return Vector2.Zero;
                }
            }

            // The canvas follows a resized window only after this frame's scripts: lay it out now, or the joystick
            // and the popups would be placed by the old size for a frame.
            _canvas.UpdateLayout();
            return _canvas.rectTransform.rect.size;
        }
    }

    /// <summary>Screen pixels to canvas units measured from the canvas centre.</summary>
    public static Vector2 ScreenToUGUI(Vector3 screenpos)
    {
        float w = Screen.width;
        float h = Screen.height;
        var size = CanvasSize;
        return new Vector2((screenpos.X - (0.5f * w)) / w * size.X, (screenpos.Y - (0.5f * h)) / h * size.Y);
    }

    /// <summary>
    /// The anchored position that puts <paramref name="placed"/>'s pivot on the centre of <paramref name="target"/>,
    /// wherever the two sit in the hierarchy (for a rectangle whose two anchors are one point).
    /// </summary>
    public static Vector2 AnchoredPositionOver(RectTransform placed, RectTransform target)
    {
        var centre = target.LocalToScreenPoint(target.rect.center);
        var parent = placed.transform.parent;
        var frame = placed.parentRect;
        if (parent is null || frame is null)
        {
            return centre;
        }

        var local = parent.InverseTransformPoint(new Vector3(centre, 0f));
        var area = frame.rect;
        var anchorReference = area.min + (area.size * placed.anchorMin);
        return new Vector2(local.X, local.Y) - anchorReference;
    }

    /// <summary>A world position, seen by the main camera, in canvas units from the canvas centre.</summary>
    public static Vector2 WorldToUGUI(Vector3 _vector3)
    {
        var camera = Camera.main;
        var screen = camera != null ? camera.WorldToScreenPoint(_vector3) : Vector3.Zero;
        return ScreenToUGUI(screen);
    }

    /// <summary>Shows a number: an image's fill tweens to it, a label shows it.</summary>
    public static void TweenNumber<T>(ref float number, float timer, T text)
        where T : class
    {
        if (text is Image image)
        {
            TweenNumberImage(ref number, timer, image);
        }
        else if (text is Text label)
        {
            label.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Tweens the image's fill amount from its current value to <paramref name="number"/> over <paramref name="timer"/> seconds.</summary>
    public static void TweenNumberImage(ref float number, float timer, Image text)
    {
        // Bars tween at every swallow: each image keeps one pair of accessors instead of new closures each time.
        var access = FillAccessors.GetValue(text, static image => new FillAccess(image));
        Tweens.To(access.Get, access.Set, number, timer).SetTarget(text);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Image, FillAccess> FillAccessors = new();

    private sealed class FillAccess
    {
        public readonly Func<float> Get;
        public readonly Action<float> Set;

        public FillAccess(Image image)
        {
            Get = () => image.fillAmount;
            Set = value => image.fillAmount = value;
        }
    }

    /// <summary>The "+n" popup of the HUD over <paramref name="eatenPos"/>.</summary>
    public static void ShowWordEffect(Transform eatenPos, int n)
    {
        var items = GameManager.Instance?.panelItems;
        if (items != null)
        {
            items.ShowEffect(eatenPos.position, n);
        }
    }

    /// <summary>The <typeparamref name="T"/> at the descendant path <paramref name="name"/>, or a new one on <paramref name="ob"/> itself.</summary>
    public static T AddOrGetComponent<T>(GameObject ob, string? name)
        where T : Component, new()
    {
        var node = string.IsNullOrEmpty(name) ? ob.transform : ob.transform.Find(name);
        var found = node?.GetComponent<T>();
        return found ?? ob.AddComponent<T>();
    }
}
