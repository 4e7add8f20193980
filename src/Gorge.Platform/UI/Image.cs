/*
 * Turns a rectangle and a few fill settings into the vertices and triangles of an image. The
 * property setters go through Set, which calls SetVerticesDirty only when the stored value
 * changes. PopulateMesh asks DrawnRect for the area, shrunk when the aspect is kept, then emits
 * nothing, one quad, or a triangle fan from AddRadial. Positions and texture coordinates are cut
 * by the same fraction, so a partial fill crops the sprite and does not squeeze it.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.UI;

/// <summary>
/// A sprite or a plain coloured rectangle. Filled images draw only part of the rectangle: horizontally,
/// vertically or as a radial sweep of <see cref="fillAmount"/> (0 nothing, 1 all) from <see cref="fillOrigin"/>.
/// </summary>
public class Image : MaskableGraphic
{
    [SerializeField]
    private ImageType typeValue;

    [SerializeField]
    private FillMethod fillMethodValue = FillMethod.Radial360;

    [SerializeField]
    private int fillOriginValue;

    [SerializeField]
    private float fillAmountValue = 1f;

    [SerializeField]
    private bool fillClockwiseValue = true;

    [SerializeField]
    private bool preserveAspectValue;

    public ImageType type
    {
        get => typeValue;
        set => Set(ref typeValue, value);
    }

    public FillMethod fillMethod
    {
        get => fillMethodValue;
        set => Set(ref fillMethodValue, value);
    }

    /// <summary>Where the fill starts: see <see cref="FillMethod"/> for the meaning of each number.</summary>
    public int fillOrigin
    {
        get => fillOriginValue;
        set => Set(ref fillOriginValue, value);
    }

    /// <summary>The drawn share of a filled image, clamped to 0..1 (values below 0 show nothing).</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        // Clamping comes before the comparison, so assigning 1.5 while 1 is stored changes nothing
        // and marks nothing dirty.
        set => Set(ref fillAmountValue, Mathf.Clamp01(value));
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool fillClockwise
    {
        get => fillClockwiseValue;
        set => Set(ref fillClockwiseValue, value);
    }

    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle (needs the sprite's size in <see cref="UISprites"/>).</summary>
    public bool preserveAspect
    {
        get => preserveAspectValue;
        set => Set(ref preserveAspectValue, value);
    }

    /// <summary>Sets the rectangle's size to the sprite's pixel size, when it is known.</summary>
    public void SetNativeSize()
    {
        if (UISprites.TryGetSize(sprite, out var size))
        {
            var rt = rectTransform;
            // Equal anchors make the parent's share of the size zero, so sizeDelta alone becomes
            // the size.
            rt.anchorMax = rt.anchorMin;
            rt.sizeDelta = size;
        }
    }

    // A radial fill: the centre, the rim points where the sweep starts and ends, and up to four corners between.
    protected internal override (int Vertices, int Indices) MeshCapacity => (7, 15);

    protected internal override void PopulateMesh(List<UIVertex> vertices, List<int> indices)
    {
        var r = DrawnRect();
        if (r.width <= 0f || r.height <= 0f)
        {
            return;
        }

        // A full fill is the same quad for each method, so it is drawn here before the fill method
        // is looked at.
        if (typeValue == ImageType.Simple || fillAmountValue >= 1f)
        {
            AddQuad(vertices, indices, r.min, r.max, Vector2.Zero, Vector2.One, color);
            return;
        }

        if (fillAmountValue <= 0f)
        {
            return;
        }

        switch (fillMethodValue)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * fillAmountValue;
                // Origin 1 holds the strip against the right edge: with width 200 and amount 0.25
                // it covers the last 50 units and u runs from 0.75 to 1. Any other origin starts
                // at the left.
                if (fillOriginValue == 1)
                {
                    AddQuad(vertices, indices, new Vector2(r.xMax - w, r.yMin), r.max, new Vector2(1f - fillAmountValue, 0f), Vector2.One, color);
                }
                else
                {
                    AddQuad(vertices, indices, r.min, new Vector2(r.xMin + w, r.yMax), Vector2.Zero, new Vector2(fillAmountValue, 1f), color);
                }

                break;
            }

            case FillMethod.Vertical:
            {
                float h = r.height * fillAmountValue;
                // Origin 1 fills down from the top edge and any other value fills up from the
                // bottom, as y points up.
                if (fillOriginValue == 1)
                {
                    AddQuad(vertices, indices, new Vector2(r.xMin, r.yMax - h), r.max, new Vector2(0f, 1f - fillAmountValue), Vector2.One, color);
                }
                else
                {
                    AddQuad(vertices, indices, r.min, new Vector2(r.xMax, r.yMin + h), Vector2.Zero, new Vector2(1f, fillAmountValue), color);
                }

                break;
            }

            default:
                AddRadial(vertices, indices, r);
                break;
        }
    }

    /// <summary>
    /// Appends a fan around the centre. With origin 0, amount 0.5 and a clockwise sweep, start is
    /// -90 and end is -270, so the corners at -135 and -225 are added: five vertices and three
    /// triangles.
    /// </summary>
    private void AddRadial(List<UIVertex> vertices, List<int> indices, Rect r)
    {
        // The mask wraps the origin into 0..3, so 4 acts as 0 and -1 as 3. The starts are bottom,
        // right, top and left, in degrees counter-clockwise from the right.
        float start = (fillOriginValue & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        float direction = fillClockwiseValue ? -1f : 1f;
        float end = start + (direction * fillAmountValue * 360f);

        var col = color;
        // Indices count from the start of the whole list, so the fan stays correct when the list
        // already holds vertices.
        int centre = vertices.Count;
        vertices.Add(new UIVertex(r.center, col, new Vector2(0.5f, 0.5f)));
        AddRim(vertices, r, start, col);

        // Corners of the rectangle sit at 45 + 90k degrees; every corner the sweep passes becomes a rim point.
        if (direction > 0f)
        {
            // Begins at the first corner above start: for -90 the floor of -1.5 is -2, which gives
            // -180 + 135 = -45. The strict test against end skips a corner the sweep stops exactly
            // on, because the end point added below covers it.
            for (float corner = (MathF.Floor((start - 45f) / 90f) * 90f) + 135f; corner < end; corner += 90f)
            {
                if (corner > start)
                {
                    AddRim(vertices, r, corner, col);
                }
            }
        }
        else
        {
            // Mirror of the loop above: for -90 the ceiling of -1.5 is -1, which gives -90 - 45 =
            // -135.
            for (float corner = (MathF.Ceiling((start - 45f) / 90f) * 90f) - 45f; corner > end; corner -= 90f)
            {
                if (corner < start)
                {
                    AddRim(vertices, r, corner, col);
                }
            }
        }

        AddRim(vertices, r, end, col);
        for (int i = centre + 1; i < vertices.Count - 1; i++)
        {
            indices.Add(centre);
            // The rim points of a clockwise sweep run the other way round, so swapping the last
            // two indices gives both directions the same winding.
            if (direction > 0f)
            {
                indices.Add(i);
                indices.Add(i + 1);
            }
            else
            {
                indices.Add(i + 1);
                indices.Add(i);
            }
        }
    }

    private static void AddRim(List<UIVertex> vertices, Rect r, float degrees, Color col)
    {
        float radians = degrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        // Dividing by the larger component pushes the point from the circle out to the edge of a
        // square: 45 degrees becomes (1, 1), uv (1, 1). The divisor is at least about 0.707.
        // Angles are measured in this square and then stretched, so 45 degrees meets the corner of
        // a rectangle of any proportions.
        float scale = MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        var unit = new Vector2(cos / scale, sin / scale);
        var uv = (unit * 0.5f) + new Vector2(0.5f, 0.5f);
        vertices.Add(new UIVertex(r.min + (uv * r.size), col, uv));
    }

    private Rect DrawnRect()
    {
        var r = rectTransform.rect;
        // An empty rectangle leaves early, before the ratio below divides by its height.
        if (!preserveAspectValue || !UISprites.TryGetSize(sprite, out var spriteSize) || r.width <= 0f || r.height <= 0f)
        {
            return r;
        }

        float spriteRatio = spriteSize.X / spriteSize.Y;
        float rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            // Sharing the spare space out by the pivot keeps the pivot at the local origin. In the
            // branch below, a 200 by 100 rectangle with a square sprite and pivot 0.5 gets width
            // 100 and moves right by 50.
            return new Rect(r.x, r.y + ((r.height - h) * pivot.Y), r.width, h);
        }

        float w = r.height * spriteRatio;
        return new Rect(r.x + ((r.width - w) * pivot.X), r.y, w, r.height);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
