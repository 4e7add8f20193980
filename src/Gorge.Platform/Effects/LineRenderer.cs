using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Effects;

/// <summary>
/// A strip through a list of points, drawn by the renderer facing the camera, its width and colour going from
/// the start values at the first point to the end values at the last. Points are world positions with
/// <see cref="useWorldSpace"/>, else local to the object.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>Every enabled line renderer on an active object.</summary>
    public static RenderRegistry<LineRenderer> All { get; } = new();

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    /// <summary>Multiplies both widths.</summary>
    public float widthMultiplier = 1f;

    public Color startColor = Color.White;

    public Color endColor = Color.White;

    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    [SerializeField]
    private Vector3[] points = [];

    [SerializeField]
    private int pointCount;

    static LineRenderer() => Engine.Resetting += All.Clear;

    /// <summary>Number of points; growing keeps the existing points and adds points at the origin.</summary>
    public int positionCount
    {
        get => pointCount;
        set
        {
            int n = Math.Max(0, value);
            Reserve(n);
            for (int i = pointCount; i < n; i++)
            {
                points[i] = Vector3.Zero;
            }

            pointCount = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)pointCount)
        {
            Log.Error($"LineRenderer on {name}: SetPosition index {index} is outside 0..{pointCount - 1}.");
            return;
        }

        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)pointCount ? points[index] : Vector3.Zero;

    /// <summary>
    /// Makes room for <paramref name="count"/> points without changing the line, so that setting up to that many
    /// later makes no garbage; copies of the object keep the room.
    /// </summary>
    public void ReservePositions(int count) => Reserve(count);

    /// <summary>Replaces every point (and the count) with <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Reserve(positions.Length);
        positions.CopyTo(points);
        pointCount = positions.Length;
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>Copies up to <paramref name="destination"/>.Length points; returns how many.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, pointCount);
        points.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>The points as stored (world or local, see <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> positions => new(points, 0, pointCount);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    /// <summary>Width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds bounds
    {
        get
        {
            if (pointCount == 0)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }

            var min = GetWorldPosition(0);
            var max = min;
            for (int i = 1; i < pointCount; i++)
            {
                var p = GetWorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            var pad = new Vector3(MathF.Max(startWidth, endWidth) * widthMultiplier * 0.5f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);

    private void Reserve(int n)
    {
        if (points.Length < n)
        {
            Array.Resize(ref points, Math.Max(n, Math.Max(4, points.Length * 2)));
        }
    }
}
