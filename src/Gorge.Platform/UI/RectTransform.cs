using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside the rectangle of its parent. It sits next to the object's
/// <see cref="Transform"/> and drives that transform's local x and y:
/// <c>localPosition.xy = parentRect.min + parentRect.size * lerp(anchorMin, anchorMax, pivot) + anchoredPosition</c>.
/// The rectangle's size is <c>parentRect.size * (anchorMax - anchorMin) + sizeDelta</c>; with no parent rectangle
/// it is <see cref="sizeDelta"/>. Local scale, rotation and z of the transform are left alone and apply as usual.
/// <para>Units: the object's local space is in canvas units. Under a root <see cref="Canvas"/> world space is
/// screen pixels (bottom-left origin, y up), so <c>transform.position</c> of a UI object is its pivot in pixels.</para>
/// <para>Moving the transform directly (a tween, <c>transform.position = ...</c>, <c>SetParent</c> keeping the world
/// position) is noticed at the next read and turned back into an anchored position, so both views stay in step.</para>
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 anchorMinValue = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 pivotValue = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchoredPositionValue;

    [SerializeField]
    private Vector2 sizeDeltaValue = new(100f, 100f);

    // The local x, y this rectangle last wrote to (or read from) its transform. A different value at the next
    // read means someone moved the transform directly.
    private Vector2 appliedLocal;
    private bool applied;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0..1 on each axis).</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set
        {
            Sync();
            anchorMinValue = value;
            GeometryChanged();
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set
        {
            Sync();
            anchorMaxValue = value;
            GeometryChanged();
        }
    }

    /// <summary>The point of this rectangle (fractions of its size) that the anchored position places and rotation and scale turn around.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            Sync();
            pivotValue = value;
            GeometryChanged();
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return anchoredPositionValue;
        }

        set
        {
            anchoredPositionValue = value;
            Apply();
        }
    }

    /// <summary>Size added to the anchored span of the parent (for equal anchors this is the size itself).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            Sync();
            sizeDeltaValue = value;
            GeometryChanged();
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDeltaValue * pivotValue);
        set
        {
            Sync();
            var delta = value - (anchoredPositionValue - (sizeDeltaValue * pivotValue));
            sizeDeltaValue -= delta;
            anchoredPositionValue += delta * (Vector2.One - pivotValue);
            GeometryChanged();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            Sync();
            var delta = value - (anchoredPositionValue + (sizeDeltaValue * (Vector2.One - pivotValue)));
            sizeDeltaValue += delta;
            anchoredPositionValue += delta * pivotValue;
            GeometryChanged();
        }
    }

    /// <summary>The rectangle in its own local space (canvas units, origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>The rectangle of the parent object, or null when the parent has none (or there is no parent).</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The RectTransform of <paramref name="obj"/>, added when missing.</summary>
    public static RectTransform Of(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Sync();
        var parentSize = parentRect?.ComputeSize() ?? Vector2.Zero;
        if (axis == RectAxis.Horizontal)
        {
            sizeDeltaValue.X = size - (parentSize.X * (anchorMaxValue.X - anchorMinValue.X));
        }
        else
        {
            sizeDeltaValue.Y = size - (parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y));
        }

        GeometryChanged();
    }

    /// <summary>
    /// The four corners in world space, which under a root canvas is screen pixels (bottom-left origin, y up):
    /// bottom-left, top-left, top-right, bottom-right. Scale and rotation of this object and its parents apply.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        SyncUpwards();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>The four corners (same order as <see cref="GetWorldCorners"/>) in screen pixels, bottom-left origin, y up.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        GetWorldCorners(world);
        for (int i = 0; i < 4; i++)
        {
            corners[i] = new Vector2(world[i].X, world[i].Y);
        }
    }

    /// <summary>
    /// The four corners in canvas space: canvas units measured from the centre of the root canvas, y up
    /// (the space of a panel stretched over the canvas with a centred pivot).
    /// </summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        GetWorldCorners(world);
        var canvas = FindRootCanvasTransform();
        for (int i = 0; i < 4; i++)
        {
            var p = canvas is null ? world[i] : canvas.InverseTransformPoint(world[i]);
            corners[i] = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Converts a point of this rectangle's local space (canvas units from the pivot) to screen pixels.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        SyncUpwards();
        var p = transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Brings this rectangle and its parents in step with their transforms.</summary>
    internal void SyncUpwards()
    {
        parentRect?.SyncUpwards();
        Sync();
    }

    /// <summary>
    /// Reconciles the anchored position with the transform: a transform moved from outside wins (the anchored
    /// position follows it); otherwise the anchored position is written to the transform if the parent's layout moved it.
    /// </summary>
    internal void Sync()
    {
        var anchorRef = AnchorReference();
        var lp = transform.localPosition;
        var current = new Vector2(lp.X, lp.Y);
        if (applied && current != appliedLocal)
        {
            anchoredPositionValue = current - anchorRef;
            appliedLocal = current;
            return;
        }

        var wanted = anchorRef + anchoredPositionValue;
        if (!applied || wanted != current)
        {
            transform.localPosition = new Vector3(wanted, lp.Z);
        }

        appliedLocal = wanted;
        applied = true;
    }

    /// <summary>This rectangle's size in canvas units.</summary>
    internal Vector2 ComputeSize()
    {
        var parentSize = parentRect?.ComputeSize() ?? Vector2.Zero;
        return (parentSize * (anchorMaxValue - anchorMinValue)) + sizeDeltaValue;
    }

    protected internal override void OnEnable() => Sync();

    protected internal override void OnCloned(Component original)
    {
        // The copy's transform carries the original's local values; keep the anchored position as the truth
        // unless the copy is moved afterwards (Instantiate at a position), so it lays out under its new parent.
        var source = (RectTransform)original;
        source.Sync();
        anchoredPositionValue = source.anchoredPositionValue;
        var lp = transform.localPosition;
        appliedLocal = new Vector2(lp.X, lp.Y);
        applied = true;
    }

    private Vector2 AnchorReference()
    {
        var parent = parentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentRectValue = parent.rect;
        var fraction = Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
        return parentRectValue.min + (parentRectValue.size * fraction);
    }

    private void Apply()
    {
        var anchorRef = AnchorReference();
        var lp = transform.localPosition;
        var wanted = anchorRef + anchoredPositionValue;
        transform.localPosition = new Vector3(wanted, lp.Z);
        appliedLocal = wanted;
        applied = true;
    }

    private void GeometryChanged()
    {
        Apply();
        LayoutChildren(transform);
    }

    private static void LayoutChildren(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var childRect = child.gameObject.GetComponent<RectTransform>();
            if (childRect is not null)
            {
                childRect.Sync();
            }

            LayoutChildren(child);
        }
    }

    private Transform? FindRootCanvasTransform()
    {
        Transform? found = null;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is not null)
            {
                found = t;
            }
        }

        return found;
    }
}
