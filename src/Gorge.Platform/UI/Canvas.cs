using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Platform.UI;

/// <summary>
/// The root of a screen-space overlay UI. A canvas on an object without a canvas above it is a root canvas: it is
/// laid over the whole window and scaled from its <see cref="referenceResolution"/> (1080 x 1920 by default) with
/// <see cref="scaleMode"/> (by default <see cref="CanvasScaleMode.Expand"/>: the whole reference area always fits, so
/// the portrait layout stays readable in a landscape or odd-sized window). Its rectangle is the window size divided
/// by <see cref="scaleFactor"/>, in canvas units, with a centred pivot; its transform maps canvas units to screen
/// pixels (position = the window centre, scale = <see cref="scaleFactor"/>), so world space below it is screen pixels.
/// <para>Root canvases are drawn in increasing <see cref="sortingOrder"/> (creation order on ties); inside a canvas,
/// parents before children and earlier siblings before later ones. A canvas below another canvas only groups
/// objects and is drawn in its parent's order.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    static Canvas() => Engine.Resetting += static () => All.Clear();

    /// <summary>Every enabled canvas (root or nested), in no particular order; <see cref="CanvasDrawList"/> sorts them.</summary>
    public static RenderRegistry<Canvas> All { get; } = new();

    /// <summary>Drawing order among root canvases; higher is drawn later (on top) and is hit first.</summary>
    public int sortingOrder;

    /// <summary>The layout's design size in canvas units.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

    /// <summary>
    /// For <see cref="CanvasScaleMode.Expand"/>: the least height, in canvas units, that the canvas keeps in a window
    /// wider than the reference's shape, where fitting the whole reference height would make everything small.
    /// The reference width always fits. 0 (the default) fits the whole reference.
    /// </summary>
    public float minimumHeight;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>: screen pixels per canvas unit.</summary>
    public float constantScaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit, as of the last layout (updated every frame and when enabled).</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's own rectangle (added when missing).</summary>
    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var other = t.gameObject.GetComponent<Canvas>();
                if (other is not null && other.enabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The top-most canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var other = t.gameObject.GetComponent<Canvas>();
                if (other is not null && other.enabled)
                {
                    root = other;
                }
            }

            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, CanvasScaleMode mode, float match, float constant = 1f, float minimumHeight = 0f)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize || reference.X <= 0f || reference.Y <= 0f)
        {
            return constant > 0f ? constant : 1f;
        }

        float widthRatio = screen.X / reference.X;
        float heightRatio = screen.Y / reference.Y;
        return mode switch
        {
            CanvasScaleMode.Expand when minimumHeight > 0f => MathF.Min(widthRatio, screen.Y / MathF.Min(minimumHeight, reference.Y)),
            CanvasScaleMode.Expand => MathF.Min(widthRatio, heightRatio),
            CanvasScaleMode.Shrink => MathF.Max(widthRatio, heightRatio),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), Math.Clamp(match, 0f, 1f))),
        };
    }

    /// <summary>
    /// Lays a root canvas over the window as it is now (<see cref="Screen"/>): scale, rectangle and placement.
    /// The UI modules call this every frame; call it after changing the scale settings to see the result at once.
    /// </summary>
    public void UpdateLayout()
    {
        if (!isRootCanvas)
        {
            return;
        }

        var screen = new Vector2(Screen.width, Screen.height);
        float scale = ComputeScaleFactor(screen, referenceResolution, scaleMode, matchWidthOrHeight, constantScaleFactor, minimumHeight);
        scaleFactor = scale;

        var rt = rectTransform;
        var size = screen / scale;
        if (rt.anchorMin != rt.anchorMax)
        {
            rt.anchorMax = rt.anchorMin;
        }

        if (rt.pivot != new Vector2(0.5f, 0.5f))
        {
            rt.pivot = new Vector2(0.5f, 0.5f);
        }

        if (rt.sizeDelta != size)
        {
            rt.sizeDelta = size;
        }

        var t = transform;
        var centre = new Vector3(screen * 0.5f, 0f);
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        var wantedScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (t.localScale != wantedScale)
        {
            t.localScale = wantedScale;
        }

        if (t.rotation != Quaternion.Identity)
        {
            t.rotation = Quaternion.Identity;
        }

        if (t.position != centre)
        {
            t.position = centre;
        }

        rt.Sync();
    }

    protected internal override void OnEnable()
    {
        All.Add(this);
        Engine.GetModule<EventSystem>();
        Engine.GetModule<CanvasUpdateModule>();
        UpdateLayout();
    }

    protected internal override void OnDisable() => All.Remove(this);

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
