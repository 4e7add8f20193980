using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using MColor = Gorge.Platform.Mathematics.Color;

namespace Gorge.Platform.Tweening;

/// <summary>
/// The state of one tween. Pooled: the engine hands the same object out again after the tween was
/// killed, so outside code only ever holds a <see cref="Tween"/> handle whose version guards it.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>Frames are accumulated in floats; a tween this close to its end counts as there.</summary>
    private const float TimeEpsilon = 1e-5f;

    internal int version;
    internal bool killed;
    internal TweenEngine? owner;

    internal TweenKind kind;
    internal TweenChannel channel;
    internal int axis = -1;
    internal bool local;
    internal object? target;
    internal EngineObject? targetObject;
    internal Transform? transform;
    internal object? id;
    internal string? property;
    internal Delegate? getter;
    internal Delegate? setter;
    internal Func<TweenCore, Vector4>? accessorGet;
    internal Action<TweenCore, Vector4>? accessorSet;

    internal Vector4 endInput;
    internal Vector4 fromInput;
    internal bool hasFrom;
    internal Vector4 startValue;
    internal Vector4 endValue;
    internal Quaternion startRotation;
    internal Quaternion endRotation;
    internal RotateMode rotateMode;
    internal AxisConstraint axisConstraint;
    internal Vector3 up;

    internal int vibrato;
    internal float elasticity;
    internal float jumpPower;
    internal int jumpCount;

    internal Vector3[] pathPoints = new Vector3[8];
    internal int pathCount;
    internal float[] pathLengths = new float[80];
    internal float pathTotal;
    internal int pathResolution;
    internal PathType pathType;
    internal PathMode pathMode;
    internal bool lookAlongPath;
    internal float lookAhead;
    internal bool hasLookAtPoint;
    internal Vector3 lookAtPoint;

    internal SequenceItem[] items = [];
    internal int itemCount;
    internal float lastInsertStart;
    internal float sequencePosition = -1f;
    internal TweenCore? parent;

    internal float duration;
    internal float delay;
    internal float delayElapsed;
    internal float loopTime;
    internal int completedLoops;
    internal int loops;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot;
    internal bool relative;
    internal bool unscaled;
    internal bool autoKill;
    internal bool playing;
    internal bool started;
    internal bool completed;
    internal bool delayDone;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    /// <summary>Total length including every loop; infinite for endless loops.</summary>
    internal float FullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Time played since the delay ended, including completed loops.</summary>
    internal float Elapsed => (completedLoops * duration) + loopTime;

    internal void Begin(TweenEngine engine, TweenKind tweenKind, object? tweenTarget, float tweenDuration, Ease defaultEase)
    {
        owner = engine;
        killed = false;
        kind = tweenKind;
        target = tweenTarget;
        targetObject = tweenTarget as EngineObject;
        transform = tweenTarget as Transform;
        duration = float.IsNaN(tweenDuration) || tweenDuration < 0f ? 0f : tweenDuration;
        ease = defaultEase;
        overshoot = Easing.DefaultOvershoot;
        loops = 1;
        loopType = LoopType.Restart;
        autoKill = true;
        playing = true;
        up = Vector3.UnitY;
    }

    /// <summary>Drops every reference so a pooled tween keeps nothing alive.</summary>
    internal void Clear()
    {
        owner = null;
        axis = -1;
        local = false;
        target = null;
        targetObject = null;
        transform = null;
        id = null;
        property = null;
        getter = null;
        setter = null;
        accessorGet = null;
        accessorSet = null;
        endInput = default;
        fromInput = default;
        hasFrom = false;
        startValue = default;
        endValue = default;
        startRotation = Quaternion.Identity;
        endRotation = Quaternion.Identity;
        rotateMode = RotateMode.Fast;
        axisConstraint = AxisConstraint.None;
        vibrato = 0;
        elasticity = 0f;
        jumpPower = 0f;
        jumpCount = 0;
        pathCount = 0;
        pathTotal = 0f;
        pathResolution = 0;
        pathType = PathType.Linear;
        pathMode = PathMode.Full3D;
        lookAlongPath = false;
        lookAhead = 0f;
        hasLookAtPoint = false;
        Array.Clear(items, 0, itemCount);
        itemCount = 0;
        lastInsertStart = 0f;
        sequencePosition = -1f;
        parent = null;
        delay = 0f;
        delayElapsed = 0f;
        loopTime = 0f;
        completedLoops = 0;
        relative = false;
        unscaled = false;
        started = false;
        completed = false;
        delayDone = false;
        onStart = null;
        onUpdate = null;
        onStepComplete = null;
        onComplete = null;
        onKill = null;
    }

    internal void SetPath(ReadOnlySpan<Vector3> waypoints)
    {
        // Slot 0 holds the start position, captured when the tween starts.
        int needed = waypoints.Length + 1;
        if (pathPoints.Length < needed)
        {
            pathPoints = new Vector3[Math.Max(needed, pathPoints.Length * 2)];
        }

        waypoints.CopyTo(pathPoints.AsSpan(1));
        pathCount = needed;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds of this tween's clock.</summary>
    internal void Advance(float dt)
    {
        if (!delayDone)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - TimeEpsilon)
            {
                return;
            }

            dt = MathF.Max(0f, delayElapsed - delay);
            delayDone = true;
        }

        if (!started)
        {
            BeginPlay();
            if (killed || !playing)
            {
                return;
            }
        }

        if (completed)
        {
            return;
        }

        if (duration <= 0f)
        {
            Finish();
            return;
        }

        loopTime += dt;
        while (loopTime >= duration - TimeEpsilon)
        {
            if (loops >= 0 && completedLoops + 1 >= loops)
            {
                Finish();
                return;
            }

            if (kind == TweenKind.Sequence)
            {
                // Play out the loop first, so the callbacks and end values near its end are not skipped.
                float over = loopTime;
                loopTime = duration;
                ApplyProgress();
                loopTime = over;
                if (killed || completed || !playing)
                {
                    return;
                }
            }

            loopTime = MathF.Max(0f, loopTime - duration);
            completedLoops++;
            if (kind == TweenKind.Sequence && loopType == LoopType.Restart)
            {
                RewindSequence();
            }

            Invoke(onStepComplete, "OnStepComplete");
            if (killed || completed || !playing)
            {
                return;
            }
        }

        ApplyProgress();
        Invoke(onUpdate, "OnUpdate");
    }

    /// <summary>Jumps to the end (skipping any delay) and runs the completion callbacks. Endless tweens have no end.</summary>
    internal void Complete()
    {
        if (killed || completed || loops < 0)
        {
            return;
        }

        if (!started)
        {
            delayDone = true;
            BeginPlay();
            if (killed || completed)
            {
                return;
            }
        }

        Finish();
    }

    internal void Kill(bool complete)
    {
        if (killed)
        {
            return;
        }

        if (complete)
        {
            Complete();
            if (killed)
            {
                return;
            }
        }

        MarkKilled();
    }

    /// <summary>Plays again from the start value and the start of the delay; start values stay as captured.</summary>
    internal void Restart()
    {
        if (killed)
        {
            return;
        }

        delayElapsed = 0f;
        delayDone = delay <= 0f;
        loopTime = 0f;
        completedLoops = 0;
        completed = false;
        playing = true;
        if (started)
        {
            if (kind == TweenKind.Sequence)
            {
                RewindSequence();
            }

            ApplyProgress();
        }
    }

    internal void MarkKilled()
    {
        killed = true;
        version++;
        playing = false;
        owner?.NoteKilled();
        for (int i = 0; i < itemCount; i++)
        {
            var child = items[i].child;
            if (child is not null && !child.killed)
            {
                child.MarkKilled();
            }
        }

        Invoke(onKill, "OnKill");
    }

    /// <summary>Adds an entry to this sequence's timeline and stretches the sequence to cover it.</summary>
    internal void AddItem(TweenCore? child, Action? callback, float start)
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, Math.Max(4, items.Length * 2));
        }

        float span = child is null ? 0f : child.delay + (child.duration * child.loops);
        items[itemCount++] = new SequenceItem { child = child, callback = callback, start = start, span = span };
        if (child is not null)
        {
            child.parent = this;
            lastInsertStart = start;
        }

        duration = MathF.Max(duration, start + span);
    }

    /// <summary>Plays a tween that lives in a sequence at <paramref name="time"/> of its own timeline (delay included).</summary>
    private void DriveTo(float time, bool forward)
    {
        float played = time - delay;
        if (played < 0f)
        {
            if (started && !forward)
            {
                SetLocalTime(0f, forward);
            }

            return;
        }

        if (!started)
        {
            started = true;
            delayDone = true;
            Startup();
            Invoke(onStart, "OnStart");
        }

        SetLocalTime(played, forward);
    }

    private void SetLocalTime(float played, bool forward)
    {
        float full = duration * loops;
        bool atEnd = played >= full - TimeEpsilon;
        if (atEnd)
        {
            completedLoops = loops - 1;
            loopTime = duration;
        }
        else
        {
            played = MathF.Max(0f, played);
            completedLoops = Math.Min((int)(played / duration), loops - 1);
            loopTime = played - (completedLoops * duration);
        }

        ApplyProgress();
        Invoke(onUpdate, "OnUpdate");
        if (atEnd && forward && !completed)
        {
            completed = true;
            Invoke(onStepComplete, "OnStepComplete");
            Invoke(onComplete, "OnComplete");
        }
        else if (!atEnd)
        {
            completed = false;
        }
    }

    /// <summary>Moves the sequence's timeline to <paramref name="position"/>: forward in order, backward in reverse order.</summary>
    private void GotoSequence(float position)
    {
        float previous = sequencePosition;
        sequencePosition = position;
        bool forward = position >= previous;
        if (forward)
        {
            for (int i = 0; i < itemCount && !killed; i++)
            {
                DriveItem(i, position, previous, forward);
            }
        }
        else
        {
            for (int i = itemCount - 1; i >= 0 && !killed; i--)
            {
                DriveItem(i, position, previous, forward);
            }
        }
    }

    private void DriveItem(int index, float position, float previous, bool forward)
    {
        var item = items[index];
        if (item.child is null)
        {
            // A callback runs when the timeline passes its time going forward.
            if (forward && item.start > previous && item.start <= position)
            {
                Invoke(item.callback, "sequence callback");
            }

            return;
        }

        var child = item.child;
        if (child.killed || (child.targetObject is not null && child.targetObject.destroyed))
        {
            return;
        }

        float local = position - item.start;
        float before = previous - item.start;
        if (forward)
        {
            if (local >= 0f && (before < item.span || !child.completed))
            {
                child.DriveTo(MathF.Min(local, item.span), forward: true);
            }
        }
        else if (before > 0f && child.started)
        {
            child.DriveTo(MathF.Max(local, 0f), forward: false);
        }
    }

    /// <summary>Puts every started tween of the sequence back to its start, last first, so a restarted loop replays them.</summary>
    private void RewindSequence()
    {
        for (int i = itemCount - 1; i >= 0; i--)
        {
            var child = items[i].child;
            if (child is null || child.killed || !child.started)
            {
                continue;
            }

            if (child.kind == TweenKind.Sequence)
            {
                child.RewindSequence();
            }
            else
            {
                child.SetLocalTime(0f, forward: false);
            }

            child.completed = false;
        }

        sequencePosition = -1f;
    }

    private void BeginPlay()
    {
        started = true;
        Startup();
        Invoke(onStart, "OnStart");
    }

    private void Finish()
    {
        if (loops > 0)
        {
            completedLoops = loops - 1;
        }

        loopTime = duration;
        completed = true;
        ApplyProgress();
        Invoke(onUpdate, "OnUpdate");
        if (killed)
        {
            return;
        }

        Invoke(onStepComplete, "OnStepComplete");
        if (killed)
        {
            return;
        }

        Invoke(onComplete, "OnComplete");
        if (autoKill && !killed)
        {
            MarkKilled();
        }
    }

    private void ApplyProgress()
    {
        float t = duration > 0f ? Math.Clamp(loopTime / duration, 0f, 1f) : 1f;
        if (loopType == LoopType.Yoyo && (completedLoops & 1) == 1)
        {
            t = 1f - t;
        }

        Apply(Easing.Evaluate(ease, t, overshoot), t);
    }

    /// <summary>Reads the start values from the target, now that the tween begins.</summary>
    private void Startup()
    {
        switch (kind)
        {
            case TweenKind.TransformVector:
            {
                var current = ReadChannel();
                if (axis >= 0)
                {
                    float start = Component(current, axis);
                    startValue = new Vector4(start, 0f, 0f, 0f);
                    endValue = new Vector4(relative ? start + endInput.X : endInput.X, 0f, 0f, 0f);
                }
                else
                {
                    startValue = new Vector4(current, 0f);
                    endValue = relative ? startValue + endInput : endInput;
                }

                break;
            }

            case TweenKind.Punch:
                if (channel == TweenChannel.LocalRotation)
                {
                    startRotation = transform!.localRotation;
                }
                else
                {
                    startValue = new Vector4(ReadChannel(), 0f);
                }

                break;
            case TweenKind.Jump:
                startValue = new Vector4(ReadChannel(), 0f);
                endValue = relative ? startValue + endInput : endInput;
                break;
            case TweenKind.Path:
            {
                var start = ReadChannel();
                pathPoints[0] = start;
                if (relative)
                {
                    for (int i = 1; i < pathCount; i++)
                    {
                        pathPoints[i] += start;
                    }
                }

                int samples = ((pathCount - 1) * pathResolution) + 1;
                if (pathLengths.Length < samples)
                {
                    pathLengths = new float[Math.Max(samples, pathLengths.Length * 2)];
                }

                pathTotal = TweenPath.Measure(pathPoints, pathCount, pathType, pathResolution, pathLengths);
                break;
            }

            case TweenKind.Rotate:
            {
                startRotation = local ? transform!.localRotation : transform!.rotation;
                var startEuler = Rotation.ToEuler(startRotation);
                var end = new Vector3(endInput.X, endInput.Y, endInput.Z);
                if (relative)
                {
                    end += startEuler;
                }

                startValue = new Vector4(startEuler, 0f);
                endValue = new Vector4(end, 0f);
                endRotation = Rotation.Euler(end);
                break;
            }

            case TweenKind.LookAt:
            {
                startRotation = transform!.rotation;
                var direction = new Vector3(endInput.X, endInput.Y, endInput.Z) - transform.position;
                endRotation = direction.LengthSquared() < 1e-12f ? startRotation : Rotation.LookRotation(direction, up);
                if (axisConstraint != AxisConstraint.None)
                {
                    var from = Rotation.ToEuler(startRotation);
                    var to = Rotation.ToEuler(endRotation);
                    var kept = axisConstraint switch
                    {
                        AxisConstraint.X => new Vector3(to.X, from.Y, from.Z),
                        AxisConstraint.Y => new Vector3(from.X, to.Y, from.Z),
                        _ => new Vector3(from.X, from.Y, to.Z),
                    };
                    endRotation = Rotation.Euler(kept);
                }

                break;
            }

            case TweenKind.Float:
                startValue = hasFrom ? fromInput : new Vector4(getter is Func<float> f ? f() : 0f, 0f, 0f, 0f);
                endValue = relative ? startValue + endInput : endInput;
                break;
            case TweenKind.Vector2:
                startValue = hasFrom ? fromInput : new Vector4(((Func<Vector2>)getter!)(), 0f, 0f);
                endValue = relative ? startValue + endInput : endInput;
                break;
            case TweenKind.Vector3:
                startValue = hasFrom ? fromInput : new Vector4(((Func<Vector3>)getter!)(), 0f);
                endValue = relative ? startValue + endInput : endInput;
                break;
            case TweenKind.Color:
            {
                var c = ((Func<MColor>)getter!)();
                startValue = hasFrom ? fromInput : new Vector4(c.r, c.g, c.b, c.a);
                endValue = relative ? startValue + endInput : endInput;
                break;
            }

            case TweenKind.Accessor:
                startValue = hasFrom ? fromInput : accessorGet!(this);
                endValue = relative ? startValue + endInput : endInput;
                break;
        }
    }

    /// <summary>Writes the value for eased progress <paramref name="e"/>; <paramref name="t"/> is the plain progress of the loop.</summary>
    private void Apply(float e, float t)
    {
        switch (kind)
        {
            case TweenKind.TransformVector:
                if (axis >= 0)
                {
                    var v = ReadChannel();
                    WriteChannel(WithComponent(v, axis, startValue.X + ((endValue.X - startValue.X) * e)));
                }
                else
                {
                    WriteChannel(Xyz(Vector4.Lerp(startValue, endValue, e)));
                }

                break;
            case TweenKind.Punch:
            {
                var offset = Xyz(endInput) * PunchShape(Math.Clamp(e, 0f, 1f));
                if (channel == TweenChannel.LocalRotation)
                {
                    transform!.localRotation = startRotation * Rotation.Euler(offset);
                }
                else
                {
                    WriteChannel(Xyz(startValue) + offset);
                }

                break;
            }

            case TweenKind.Jump:
            {
                var p = Xyz(Vector4.Lerp(startValue, endValue, e));
                int jumps = Math.Max(1, jumpCount);
                float u = t * jumps;
                u -= MathF.Floor(u);
                if (t >= 1f)
                {
                    u = 0f;
                }

                p.Y += jumpPower * 4f * u * (1f - u);
                WriteChannel(p);
                break;
            }

            case TweenKind.Path:
            {
                float percent = Math.Clamp(e, 0f, 1f);
                var position = TweenPath.Evaluate(pathPoints, pathCount, pathType, pathResolution, pathLengths, pathTotal, percent);
                WriteChannel(position);
                if (lookAlongPath || hasLookAtPoint)
                {
                    OrientOnPath(position, percent);
                }

                break;
            }

            case TweenKind.Rotate:
            {
                var q = rotateMode == RotateMode.FastBeyond360
                    ? Rotation.Euler(Xyz(Vector4.Lerp(startValue, endValue, e)))
                    : Quaternion.Slerp(startRotation, endRotation, e);
                if (local)
                {
                    transform!.localRotation = q;
                }
                else
                {
                    transform!.rotation = q;
                }

                break;
            }

            case TweenKind.LookAt:
                transform!.rotation = Quaternion.Slerp(startRotation, endRotation, e);
                break;
            case TweenKind.Float:
                ((Action<float>)setter!)(startValue.X + ((endValue.X - startValue.X) * e));
                break;
            case TweenKind.Vector2:
            {
                var v = Vector4.Lerp(startValue, endValue, e);
                ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y));
                break;
            }

            case TweenKind.Vector3:
                ((Action<Vector3>)setter!)(Xyz(Vector4.Lerp(startValue, endValue, e)));
                break;
            case TweenKind.Color:
            {
                var v = Vector4.Lerp(startValue, endValue, e);
                ((Action<MColor>)setter!)(new MColor(v.X, v.Y, v.Z, v.W));
                break;
            }

            case TweenKind.Accessor:
                accessorSet!(this, Vector4.Lerp(startValue, endValue, e));
                break;
            case TweenKind.Sequence:
                GotoSequence(Math.Clamp(e * duration, 0f, duration));
                break;
        }
    }

    /// <summary>
    /// The punch's swing at progress t: half-swings of falling height, the first one full, every
    /// backward one scaled by the elasticity; zero at both ends.
    /// </summary>
    private float PunchShape(float t)
    {
        int swings = Math.Max(2, (int)(vibrato * duration));
        float s = t * swings;
        int k = Math.Min((int)s, swings - 1);
        float u = s - k;
        float height = 1f - (k / (float)swings);
        if ((k & 1) == 1)
        {
            height = -height * elasticity;
        }

        return t >= 1f ? 0f : height * MathF.Sin(u * MathF.PI);
    }

    private void OrientOnPath(Vector3 position, float percent)
    {
        Vector3 direction;
        if (hasLookAtPoint)
        {
            direction = lookAtPoint - (local && transform!.parent is not null ? transform.parent.TransformPoint(position) : position);
        }
        else
        {
            float ahead = MathF.Max(lookAhead, 0.001f);
            if (percent + ahead <= 1f)
            {
                direction = TweenPath.Evaluate(pathPoints, pathCount, pathType, pathResolution, pathLengths, pathTotal, percent + ahead) - position;
            }
            else
            {
                // Past the end: keep the heading of the last stretch of the path.
                direction = position - TweenPath.Evaluate(pathPoints, pathCount, pathType, pathResolution, pathLengths, pathTotal, MathF.Max(0f, 1f - ahead));
            }
        }

        if (pathMode == PathMode.TopDown2D)
        {
            direction.Y = 0f;
        }

        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        var look = Rotation.LookRotation(direction, up);
        if (local && !hasLookAtPoint)
        {
            transform!.localRotation = look;
        }
        else
        {
            transform!.rotation = look;
        }
    }

    private Vector3 ReadChannel() => channel switch
    {
        TweenChannel.Position => transform!.position,
        TweenChannel.LocalPosition => transform!.localPosition,
        TweenChannel.LocalScale => transform!.localScale,
        _ => transform!.localEulerAngles,
    };

    private void WriteChannel(Vector3 value)
    {
        switch (channel)
        {
            case TweenChannel.Position:
                transform!.position = value;
                break;
            case TweenChannel.LocalPosition:
                transform!.localPosition = value;
                break;
            case TweenChannel.LocalScale:
                transform!.localScale = value;
                break;
            default:
                transform!.localEulerAngles = value;
                break;
        }
    }

    private void Invoke(Action? callback, string moment)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Engine.ReportException(e, target as Component, "Tween " + moment);
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static float Component(Vector3 v, int index) => index switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, int index, float value)
    {
        switch (index)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }

        return v;
    }
}
