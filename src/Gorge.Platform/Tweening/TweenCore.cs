using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Tweening.Kinds;

namespace Gorge.Platform.Tweening;

/// <summary>
/// The state of one tween. Pooled: the engine hands the same object out again after the tween was
/// killed, so outside code only ever holds a <see cref="Tween"/> handle whose version guards it.
/// </summary>
internal sealed partial class TweenCore
{
    /// <summary>Frames are accumulated in floats; a tween this close to its end counts as there.</summary>
    private const float TimeEpsilon = 1e-5f;

    internal int version;
    internal bool killed;
    internal TweenEngine? owner;

    // What the tween drives and how; the kind is set by Begin.
    internal TweenKind kind = null!;
    internal int axis = -1;
    internal object? target;
    internal EngineObject? targetObject;

    // The object whose tween count includes this tween.
    private GameObject? countedOn;
    internal Transform? transform;
    internal object? id;
    internal string? property;
    internal Delegate? getter;
    internal Delegate? setter;

    // The inputs given when the tween was made, and the values its kind reads from them when it starts.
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

    // Punch and jump settings.
    internal int vibrato;
    internal float elasticity;
    internal float jumpPower;
    internal int jumpCount;

    // Path points and length table; the arrays stay with the pooled tween and grow only for a longer path.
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

    // A sequence's timeline, and the sequence a tween sits in.
    internal SequenceItem[] items = [];
    internal int itemCount;
    internal float lastInsertStart;
    internal float sequencePosition = -1f;
    internal TweenCore? parent;

    // Timing and play state.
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

    internal bool IsSequence => ReferenceEquals(kind, TweenKinds.Sequence);

    internal void Begin(TweenEngine engine, TweenKind tweenKind, object? tweenTarget, float tweenDuration, Ease defaultEase)
    {
        owner = engine;
        killed = false;
        kind = tweenKind;
        transform = tweenTarget as Transform;
        Retarget(tweenTarget);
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
        CountOn(null);
        target = null;
        targetObject = null;
        transform = null;
        id = null;
        property = null;
        getter = null;
        setter = null;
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

    /// <summary>Sets the object the tween is found and stopped by.</summary>
    internal void Retarget(object? tweenTarget)
    {
        target = tweenTarget;
        targetObject = tweenTarget as EngineObject;
        CountOn(tweenTarget switch
        {
            Component component => component.attachedObject,
            GameObject obj => obj,
            _ => null,
        });
    }

    private void CountOn(GameObject? obj)
    {
        if (countedOn is not null)
        {
            countedOn.tweenCount--;
        }

        countedOn = obj;
        if (obj is not null)
        {
            obj.tweenCount++;
        }
    }

    /// <summary>Sets the start value and the end value: the end input, or the start plus it for a relative tween.</summary>
    internal void StartFrom(Vector4 start)
    {
        startValue = start;
        endValue = relative ? start + endInput : endInput;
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

            if (IsSequence)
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
            if (IsSequence && loopType == LoopType.Restart)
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
            if (IsSequence)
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

    private void BeginPlay()
    {
        started = true;
        kind.Start(this);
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

        kind.Apply(this, Easing.Evaluate(ease, t, overshoot), t);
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
}
