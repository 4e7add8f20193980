using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// A circle inscribed in its rectangle, drawn as a disc or as a ring whose band of <see cref="thickness"/> runs
/// inward from the outer edge; <see cref="fillPercent"/> draws only that share of it, counter-clockwise from +x.
/// With a sprite, only the drawn shape takes taps: a tap inside a ring's opening goes through to what lies beneath.
/// </summary>
public sealed class CircleImage : MaskableGraphic
{
    /// <summary>The share of the full circle that is drawn, 0 to 1.</summary>
    public float fillPercent = 1f;

    /// <summary>True: a solid disc; false: a ring.</summary>
    public bool fill = true;

    /// <summary>The ring's width in canvas units, measured inward from the outer edge.</summary>
    public float thickness = 5f;

    /// <summary>Segments of the full circle.</summary>
    public int segements = 30;

    /// <summary>The inner rim points of the last built shape, in local space (a ring only).</summary>
    [NotCloned]
    public List<Vector2> innerVertices = new();

    /// <summary>The outer rim points of the last built shape, in local space.</summary>
    [NotCloned]
    public List<Vector2> outterVertices = new();

    protected override (int Vertices, int Indices) MeshCapacity
    {
        get
        {
            int segments = Math.Max(segements, 1);
            return fill ? (segments + 1, 3 * segments) : (2 * segments, 6 * segments);
        }
    }

    protected override void Awake() => ReserveRims();

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        ReserveRims();
    }

    private void ReserveRims()
    {
        innerVertices.EnsureCapacity(segements);
        outterVertices.EnsureCapacity(segements);
    }

    protected override void Update()
    {
        float clamped = Math.Clamp(thickness, 0f, rectTransform.rect.width * 0.5f);
        if (clamped != thickness)
        {
            thickness = clamped;
            SetVerticesDirty();
        }
    }

    protected override void PopulateMesh(List<UIVertex> vertices, List<int> indices)
    {
        innerVertices.Clear();
        outterVertices.Clear();
        var r = rectTransform.rect;
        float outer = r.width * rectTransform.pivot.X;
        float inner = outer - thickness;
        int segments = Math.Max(segements, 1);
        int n = (int)(segments * fillPercent);
        float step = MathF.Tau / segments;
        bool whole = fillPercent == 1f;
        var uvRect = UISprites.GetOuterUV(sprite);
        var colour = color;
        int first = vertices.Count;

        if (!fill)
        {
            for (int k = 0; k < n; k++)
            {
                var direction = new Vector2(MathF.Cos(k * step), MathF.Sin(k * step));
                var innerPoint = direction * inner;
                var outerPoint = direction * outer;
                vertices.Add(new UIVertex(innerPoint, colour, UvOf(innerPoint, r, uvRect)));
                innerVertices.Add(innerPoint);
                vertices.Add(new UIVertex(outerPoint, colour, UvOf(outerPoint, r, uvRect)));
                outterVertices.Add(outerPoint);
            }

            int pairs = whole ? n : n - 1;
            for (int k = 0; k < pairs; k++)
            {
                int a = first + (2 * k);
                int b = first + (2 * ((k + 1) % n));
                indices.Add(a);
                indices.Add(a + 1);
                indices.Add(b + 1);
                indices.Add(a);
                indices.Add(b + 1);
                indices.Add(b);
            }

            return;
        }

        vertices.Add(new UIVertex(Vector2.Zero, colour, UvOf(Vector2.Zero, r, uvRect)));
        for (int k = 0; k < n; k++)
        {
            var rim = new Vector2(MathF.Cos(k * step), MathF.Sin(k * step)) * outer;
            vertices.Add(new UIVertex(rim, colour, UvOf(rim, r, uvRect)));
            outterVertices.Add(rim);
        }

        int fans = whole ? n : n - 1;
        for (int k = 0; k < fans; k++)
        {
            indices.Add(first);
            indices.Add(first + 1 + k);
            indices.Add(first + 1 + ((k + 1) % n));
        }
    }

    /// <summary>
    /// Without a sprite the whole rectangle takes taps. With one, a tap hits when it lies inside the outer rim and
    /// outside the inner rim: an even count of crossings of a ray to the right with both rims is a miss.
    /// </summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (string.IsNullOrEmpty(sprite))
        {
            return true;
        }

        Rebuild();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, null, out var local))
        {
            return false;
        }

        // A part disc is a slice: its outline runs through the centre.
        bool slice = fill && fillPercent < 1f;
        int crossings = Crossings(outterVertices, local, slice) + Crossings(innerVertices, local, false);
        return (crossings & 1) == 1;
    }

    private static int Crossings(List<Vector2> polygon, Vector2 point, bool throughCentre)
    {
        int count = polygon.Count;
        if (count < 2)
        {
            return 0;
        }

        int crossings = 0;
        int corners = throughCentre ? count + 1 : count;
        for (int i = 0; i < corners; i++)
        {
            var a = Corner(polygon, i, throughCentre);
            var b = Corner(polygon, (i + 1) % corners, throughCentre);
            if ((a.Y > point.Y) != (b.Y > point.Y))
            {
                float x = a.X + ((point.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                if (x > point.X)
                {
                    crossings++;
                }
            }
        }

        return crossings;
    }

    private static Vector2 Corner(List<Vector2> polygon, int i, bool throughCentre) =>
        throughCentre ? (i == 0 ? Vector2.Zero : polygon[i - 1]) : polygon[i];

    // The rectangle maps linearly onto the sprite's texture rectangle (u min, v min, u max, v max).
    private static Vector2 UvOf(Vector2 local, Rect rect, Vector4 uvRect)
    {
        float u = rect.width > 0f ? (local.X - rect.xMin) / rect.width : 0f;
        float v = rect.height > 0f ? (local.Y - rect.yMin) / rect.height : 0f;
        return new Vector2(uvRect.X + ((uvRect.Z - uvRect.X) * u), uvRect.Y + ((uvRect.W - uvRect.Y) * v));
    }
}
