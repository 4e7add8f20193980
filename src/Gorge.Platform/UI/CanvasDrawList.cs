using System.Numerics;
using System.Runtime.InteropServices;
using Gorge.Platform.Core;
using Gorge.Platform.Timing;

namespace Gorge.Platform.UI;

/// <summary>
/// Every enabled graphic of every active root canvas in drawing order: root canvases by sorting order (then
/// creation order), inside each the hierarchy depth first, a parent before its children and earlier siblings
/// before later ones. The last item is on top. It is rebuilt after LateUpdate every frame (meshes brought up to
/// date) and again before pointer events are delivered; the renderer reads <see cref="Items"/> while drawing.
/// </summary>
public static class CanvasDrawList
{
    private static readonly List<UIDrawItem> List = new(256);
    private static readonly List<Canvas> Roots = new(8);
    private static readonly Comparison<Canvas> BySortingOrder = static (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.creationIndex.CompareTo(b.creationIndex);

    static CanvasDrawList() => Engine.Resetting += static () =>
    {
        List.Clear();
        Roots.Clear();
        BuiltFrame = -1;
    };

    /// <summary>The items of the last build, back to front. Valid until the next build.</summary>
    public static ReadOnlySpan<UIDrawItem> Items => CollectionsMarshal.AsSpan(List);

    public static int Count => List.Count;

    /// <summary>The frame (<see cref="Time.frameCount"/>) of the last build; -1 before the first.</summary>
    public static int BuiltFrame { get; private set; } = -1;

    /// <summary>
    /// Lays out every root canvas for the current window, brings the rectangles in step with their transforms,
    /// applies button state tints and collects the items. With <paramref name="rebuildMeshes"/> the meshes of
    /// changed graphics are rebuilt too.
    /// </summary>
    public static void Build(bool rebuildMeshes)
    {
        List.Clear();
        Roots.Clear();
        foreach (var canvas in Canvas.All)
        {
            if (!canvas.destroyed && canvas.isActiveAndEnabled && canvas.isRootCanvas)
            {
                Roots.Add(canvas);
            }
        }

        Roots.Sort(BySortingOrder);
        for (int i = 0; i < Roots.Count; i++)
        {
            var canvas = Roots[i];
            canvas.UpdateLayout();
            var state = new WalkState(canvas, 1f, true, true, Matrix4x4.Identity, false, rebuildMeshes);
            Walk(canvas.transform, state);
        }

        Roots.Clear();
        BuiltFrame = Time.frameCount;
    }

    /// <summary>Builds unless a build already happened this frame.</summary>
    public static void EnsureBuilt()
    {
        if (BuiltFrame != Time.frameCount)
        {
            Build(false);
        }
    }

    /// <summary>The top-most hit graphic at a screen point in the last build, or null (taps on nothing).</summary>
    public static Graphic? RaycastTop(Vector2 screenPoint)
    {
        var items = Items;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            var graphic = item.graphic;
            if (!item.raycastable || graphic.destroyed || !graphic.isActiveAndEnabled)
            {
                continue;
            }

            if (RectTransformUtility.RectangleContainsScreenPoint(graphic.rectTransform, screenPoint) && graphic.IsRaycastLocationValid(screenPoint))
            {
                return graphic;
            }
        }

        return null;
    }

    private static void Walk(Transform node, WalkState state)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy)
        {
            return;
        }

        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform rect:
                    rect.Sync();
                    break;
                case CanvasGroup group when group.enabled && !group.destroyed:
                    if (group.ignoreParentGroups)
                    {
                        state.alpha = group.alpha;
                        state.interactable = group.interactable;
                        state.blocksRaycasts = group.blocksRaycasts;
                    }
                    else
                    {
                        state.alpha *= group.alpha;
                        state.interactable &= group.interactable;
                        state.blocksRaycasts &= group.blocksRaycasts;
                    }

                    break;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable selectable && selectable.isActiveAndEnabled)
            {
                selectable.ApplyVisualState(state.interactable);
                float scale = selectable.visualScale;
                if (scale != 1f)
                {
                    var rt = selectable.rectTransform;
                    var centre = rt.LocalToScreenPoint(rt.rect.center);
                    var about = new Vector3(centre, 0f);
                    state.press = state.press * Matrix4x4.CreateScale(scale, scale, 1f, about);
                    state.hasPress = true;
                }
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.isActiveAndEnabled)
            {
                if (state.rebuildMeshes)
                {
                    graphic.Rebuild();
                }

                var toScreen = node.localToWorldMatrix;
                if (state.hasPress)
                {
                    toScreen *= state.press;
                }

                var tint = graphic.stateTint;
                var own = graphic.color * tint;
                var final = own with { a = own.a * state.alpha };
                var vertexTint = tint with { a = tint.a * state.alpha };
                List.Add(new UIDrawItem(graphic, state.canvas, toScreen, graphic.rectTransform.rect, final, vertexTint,
                    graphic.raycastTarget && state.blocksRaycasts, state.interactable));
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], state);
        }
    }

    private struct WalkState
    {
        public Canvas canvas;
        public float alpha;
        public bool interactable;
        public bool blocksRaycasts;
        public Matrix4x4 press;
        public bool hasPress;
        public bool rebuildMeshes;

        public WalkState(Canvas canvas, float alpha, bool interactable, bool blocksRaycasts, Matrix4x4 press, bool hasPress, bool rebuildMeshes)
        {
            this.canvas = canvas;
            this.alpha = alpha;
            this.interactable = interactable;
            this.blocksRaycasts = blocksRaycasts;
            this.press = press;
            this.hasPress = hasPress;
            this.rebuildMeshes = rebuildMeshes;
        }
    }
}
