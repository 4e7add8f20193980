using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Effects;

/// <summary>
/// A ribbon behind a moving object: after each frame's movement (after LateUpdate) the <see cref="EffectsSystem"/>
/// records the object's world position when it has moved <see cref="minVertexDistance"/> from the last point,
/// and drops points older than <see cref="time"/> seconds of game time. The newest point always follows the
/// object. Width and colour go from the start values at the object to the end values at the oldest point.
/// The trail starts empty each time its object becomes active, so a pooled projectile never streaks from its
/// last place.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Every enabled trail renderer on an active object.</summary>
    public static RenderRegistry<TrailRenderer> All { get; } = new();

    /// <summary>Seconds a point lives.</summary>
    public float time = 5f;

    public float startWidth = 1f;

    public float endWidth;

    public float widthMultiplier = 1f;

    public Color startColor = Color.White;

    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>A new point is made once the object is this far from the last one.</summary>
    public float minVertexDistance = 0.1f;

    /// <summary>When off, no new points are made; the old ones still fade away.</summary>
    public bool emitting = true;

    /// <summary>Most points kept; the oldest go first when full.</summary>
    public int maxPoints = 256;

    [NotCloned]
    private TrailPoint[] ring = [];
    private int head;
    private int count;
    private TrailPoint headPoint;
    private bool hasHead;

    static TrailRenderer() => Engine.Resetting += All.Clear;

    /// <summary>Number of points, the object's current place included while emitting.</summary>
    public int positionCount => count + (hasHead ? 1 : 0);

    /// <summary>Point <paramref name="index"/>, 0 the oldest, <see cref="positionCount"/> - 1 the newest (the object's place).</summary>
    public TrailPoint GetPoint(int index)
    {
        if (index == count && hasHead)
        {
            return headPoint;
        }

        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return ring[(head - count + 1 + index + ring.Length) % ring.Length];
    }

    public Vector3 GetPosition(int index) => GetPoint(index).position;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        count = 0;
        hasHead = false;
    }

    public float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds bounds
    {
        get
        {
            if (positionCount == 0)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }

            var min = GetPosition(0);
            var max = min;
            for (int i = 1; i < positionCount; i++)
            {
                var p = GetPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    protected internal override void OnEnable()
    {
        Clear();
        All.Add(this);
        Engine.GetModule<EffectsSystem>();
    }

    protected internal override void OnDisable() => All.Remove(this);

    // The copy's points are made with it, not at its first recorded frame: a pooled projectile's first flight then allocates nothing.
    protected internal override void OnCloned(Component original) => ring = new TrailPoint[Math.Max(2, maxPoints)];

    /// <summary>Records the object's place and drops old points; run after LateUpdate.</summary>
    internal void Record()
    {
        int capacity = Math.Max(2, maxPoints);
        if (ring.Length != capacity)
        {
            ring = new TrailPoint[capacity];
            count = 0;
        }

        float now = Time.time;
        while (count > 0 && now - ring[(head - count + 1 + ring.Length) % ring.Length].time > time)
        {
            count--;
        }

        hasHead = false;
        if (!emitting)
        {
            return;
        }

        var here = transform.position;
        headPoint = new TrailPoint(here, now);
        if (count == 0 || Vector3.Distance(ring[head].position, here) >= minVertexDistance)
        {
            head = (head + 1) % ring.Length;
            ring[head] = headPoint;
            if (count < ring.Length)
            {
                count++;
            }
        }

        hasHead = ring[head].position != here;
    }
}
