/*
 * Stores position, rotation and scale keys for one transform and computes each channel's value at
 * a given time. The Add methods insert every key in time order, and the samplers and lastKeyTime
 * rely on that order without checking it. A sampler clamps to the first or last key outside the
 * keyed range; inside it, Upper finds the segment by binary search and the two surrounding keys
 * are blended according to interpolation. Sampling reads the first key straight away, so a channel
 * must have keys before it is sampled, which hasPosition, hasRotation and hasScale tell.
 */
using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Animation;

/// <summary>
/// Keyframes for one transform of the animated hierarchy, found by its "/"-path below the animator's object
/// ("" is the animator's own object). Each channel (position, rotation, scale) is animated only when it has keys.
/// Values are local to the transform's parent.
/// </summary>
public sealed class TransformTrack
{
    private readonly List<Vector3Keyframe> positions = new();
    private readonly List<QuaternionKeyframe> rotations = new();
    private readonly List<Vector3Keyframe> scales = new();

    public TransformTrack(string path, Interpolation interpolation = Interpolation.Linear)
    {
        this.path = path;
        this.interpolation = interpolation;
    }

    /// <summary>Path of the animated transform below the animator's object.</summary>
    public string path { get; }

    /// <summary>
    /// Read at each sample and not stored in the keys, so a change affects the next sample of all
    /// three channels.
    /// </summary>
    public Interpolation interpolation { get; set; }

    /// <summary>
    /// A view of the live list, so keys added later show up in it.
    /// </summary>
    public IReadOnlyList<Vector3Keyframe> positionKeys => positions;

    public IReadOnlyList<QuaternionKeyframe> rotationKeys => rotations;

    public IReadOnlyList<Vector3Keyframe> scaleKeys => scales;

    public bool hasPosition => positions.Count > 0;

    public bool hasRotation => rotations.Count > 0;

    public bool hasScale => scales.Count > 0;

    /// <summary>Time of the last key of any channel.</summary>
    public float lastKeyTime
    {
        get
        {
            // Starting from zero makes a track without keys report 0. Only the last key of each
            // list is read, since the lists are sorted by time.
            float t = 0f;
            if (positions.Count > 0)
            {
                t = MathF.Max(t, positions[^1].time);
            }

            if (rotations.Count > 0)
            {
                t = MathF.Max(t, rotations[^1].time);
            }

            if (scales.Count > 0)
            {
                t = MathF.Max(t, scales[^1].time);
            }

            return t;
        }
    }

    public TransformTrack AddPosition(float time, Vector3 value)
    {
        Insert(positions, new Vector3Keyframe(time, value));
        return this;
    }

    public TransformTrack AddRotation(float time, Quaternion value)
    {
        // Normalized on entry because Slerp expects unit quaternions.
        var key = new QuaternionKeyframe(time, Quaternion.Normalize(value));
        int i = rotations.Count;
        // Searches from the end, so keys added in time order need no shifting. The strict
        // comparison puts a key after those already at the same time.
        while (i > 0 && rotations[i - 1].time > time)
        {
            i--;
        }

        rotations.Insert(i, key);
        return this;
    }

    /// <summary>Adds a rotation key given as Euler angles in degrees.</summary>
    public TransformTrack AddRotation(float time, Vector3 eulerDegrees) => AddRotation(time, Rotation.Euler(eulerDegrees));

    public TransformTrack AddScale(float time, Vector3 value)
    {
        Insert(scales, new Vector3Keyframe(time, value));
        return this;
    }

    public Vector3 SamplePosition(float time) => Sample(positions, time, interpolation);

    public Quaternion SampleRotation(float time)
    {
        int count = rotations.Count;
        if (count == 1 || time <= rotations[0].time)
        {
            return rotations[0].value;
        }

        if (time >= rotations[count - 1].time)
        {
            return rotations[count - 1].value;
        }

        int i = Upper(rotations, time);
        var a = rotations[i - 1];
        var b = rotations[i];
        // Upper returns a key strictly later than time, and a is not later than time, so the
        // divisor is positive even with duplicate key times.
        float t = (time - a.time) / (b.time - a.time);
        switch (interpolation)
        {
            case Interpolation.Constant:
                return a.value;
            case Interpolation.Smooth:
                // Eases in and out of each key: t = 0.25 becomes 0.0625 * 2.5 = 0.15625, while 0,
                // 0.5 and 1 stay put.
                t = t * t * (3f - (2f * t));
                break;
        }

        return Quaternion.Slerp(a.value, b.value, t);
    }

    public Vector3 SampleScale(float time) => Sample(scales, time, interpolation);

    /// <summary>
    /// Same ordering rule as AddRotation: equal times keep insertion order.
    /// </summary>
    private static void Insert(List<Vector3Keyframe> keys, Vector3Keyframe key)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].time > key.time)
        {
            i--;
        }

        keys.Insert(i, key);
    }

    private static Vector3 Sample(List<Vector3Keyframe> keys, float time, Interpolation mode)
    {
        int count = keys.Count;
        if (count == 1 || time <= keys[0].time)
        {
            return keys[0].value;
        }

        if (time >= keys[count - 1].time)
        {
            return keys[count - 1].value;
        }

        int i = Upper(keys, time);
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.time - a.time;
        float t = (time - a.time) / span;
        // Smooth matches no case and goes on to the curve below.
        switch (mode)
        {
            case Interpolation.Constant:
                return a.value;
            case Interpolation.Linear:
                return Vector3.Lerp(a.value, b.value, t);
        }

        // Cubic Hermite with Catmull-Rom tangents (one-sided at the ends), scaled to the segment's span.
        var before = i >= 2 ? keys[i - 2] : a;
        var after = i + 1 < count ? keys[i + 1] : b;
        // Tangent yields change per second; multiplying by span turns it into change per unit of
        // t.
        var m0 = Tangent(before, b) * span;
        var m1 = Tangent(a, after) * span;
        float t2 = t * t;
        float t3 = t2 * t;
        // At t = 0 the weights are 1, 0, 0, 0 and at t = 1 they are 0, 0, 1, 0, so the curve
        // passes through both keys. At t = 0.5 they are 0.5, 0.125, 0.5, -0.125.
        return (((2f * t3) - (3f * t2) + 1f) * a.value) + ((t3 - (2f * t2) + t) * m0) + (((-2f * t3) + (3f * t2)) * b.value) + ((t3 - t2) * m1);
    }

    private static Vector3 Tangent(Vector3Keyframe previous, Vector3Keyframe next)
    {
        float dt = next.time - previous.time;
        // A tiny time gap gives a flat tangent instead of a huge slope.
        return dt <= 1e-6f ? Vector3.Zero : (next.value - previous.value) / dt;
    }

    // First index whose key time is greater than time (keys[0].time < time < keys[^1].time holds).
    private static int Upper(List<Vector3Keyframe> keys, float time)
    {
        // Starting at 1 keeps the caller's i - 1 valid. With key times 0, 1, 2, 3 and time 1, hi
        // drops to 2, then lo rises to 2, so the segment starts exactly at key 1.
        int lo = 1;
        int hi = keys.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private static int Upper(List<QuaternionKeyframe> keys, float time)
    {
        // Same search as the Vector3Keyframe overload; keep the two in step.
        int lo = 1;
        int hi = keys.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
