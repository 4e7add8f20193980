using System.Numerics;

namespace Gorge.Platform.Tweening;

/// <summary>
/// A handle to a running tween. Settings return the handle, so they chain:
/// <c>transform.DOScale(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// Tween objects are reused once a tween is killed or has completed; a handle to such a tween is
/// dead: <see cref="IsActive"/> is false and every call on it does nothing. The default handle is dead too,
/// so a field that was never assigned can be killed or completed safely.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    /// <summary>The object the tween drives (a transform, a material, or what <see cref="SetTarget"/> set), or null.</summary>
    public object? target => Live?.target;

    /// <summary>The tween's state while the handle is alive, else null.</summary>
    internal TweenCore? Live => core is not null && core.version == version && !core.killed ? core : null;

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    /// <summary>True until the tween is killed (or completes, when it kills itself as tweens do by default).</summary>
    public bool IsActive() => Live is not null;

    /// <summary>True while the tween is alive, not paused and not complete (also while it waits for its delay).</summary>
    public bool IsPlaying() => Live is { playing: true, completed: false };

    /// <summary>True once every loop has played (only observable on a tween with auto-kill off).</summary>
    public bool IsComplete() => Live is { completed: true };

    /// <summary>Length of one loop, or of all loops (infinite for endless loops) with <paramref name="includeLoops"/>.</summary>
    public float Duration(bool includeLoops = true)
    {
        var c = Live;
        return c is null ? 0f : includeLoops ? c.FullDuration : c.duration;
    }

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed() => Live?.Elapsed ?? 0f;

    /// <summary>
    /// Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and runs
    /// OnComplete (an endless tween has no end, so it is only stopped).
    /// </summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps to the end value now (skipping any delay), runs OnComplete and, by default, kills the tween. Endless tweens are left as they are.</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        if (Live is { } c)
        {
            c.playing = false;
        }

        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        if (Live is { completed: false } c)
        {
            c.playing = true;
        }

        return this;
    }

    /// <summary>Pauses a playing tween or resumes a paused one.</summary>
    public Tween TogglePause() => IsPlaying() ? Pause() : Play();

    /// <summary>Plays again from the start, delay included; the start values stay those read when it first started.</summary>
    public Tween Restart()
    {
        Live?.Restart();
        return this;
    }

    /// <summary>Sets how progress maps onto the value (can change while the tween plays).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.ease = ease;
        }

        return this;
    }

    /// <summary>Sets the ease; <paramref name="overshoot"/> is the back eases' overshoot (1.70158 by default).</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Live is { } c)
        {
            c.ease = ease;
            c.overshoot = overshoot;
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever). With yoyo every second loop plays backwards. Only before the tween starts.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { started: false } c)
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = loopType;
        }

        return this;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before starting; the start value is read when the wait ends. Only before the tween starts.</summary>
    public Tween SetDelay(float delay)
    {
        if (Live is { started: false } c)
        {
            c.delay = float.IsNaN(delay) || delay < 0f ? 0f : delay;
            c.delayDone = c.delay <= 0f;
        }

        return this;
    }

    /// <summary>Makes the end value an offset from the start value. Only before the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { started: false } c)
        {
            c.relative = relative;
        }

        return this;
    }

    /// <summary>With <paramref name="unscaledTime"/> the tween runs on real time and ignores the time scale.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Live is { } c)
        {
            c.unscaled = unscaledTime;
        }

        return this;
    }

    /// <summary>
    /// Sets the object that <see cref="Tweens.Kill"/> finds the tween by. A scene object or component
    /// target also stops the tween silently when it is destroyed.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c)
        {
            c.Retarget(target);
        }

        return this;
    }

    /// <summary>Sets an id (any object with value equality, such as a string) that <see cref="Tweens.Kill"/> finds the tween by.</summary>
    public Tween SetId(object? id)
    {
        if (Live is { } c)
        {
            c.id = id;
        }

        return this;
    }

    /// <summary>With false the tween stays alive after it completes, so it can be restarted; kill it when done.</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        if (Live is { } c)
        {
            c.autoKill = autoKill;
        }

        return this;
    }

    /// <summary>Path tweens: turn the target along the path, looking <paramref name="lookAhead"/> (share of the path, 0..1) ahead.</summary>
    public Tween SetLookAt(float lookAhead)
    {
        if (Live is { kind.FollowsPath: true } c)
        {
            c.lookAlongPath = true;
            c.hasLookAtPoint = false;
            c.lookAhead = Math.Clamp(lookAhead, 0f, 1f);
        }

        return this;
    }

    /// <summary>Path tweens: keep the target looking at a fixed world point while it moves.</summary>
    public Tween SetLookAt(Vector3 worldPoint)
    {
        if (Live is { kind.FollowsPath: true } c)
        {
            c.lookAlongPath = false;
            c.hasLookAtPoint = true;
            c.lookAtPoint = worldPoint;
        }

        return this;
    }

    /// <summary>Called once, when the tween starts (after its delay).</summary>
    public Tween OnStart(Action? action)
    {
        if (Live is { } c)
        {
            c.onStart = action;
        }

        return this;
    }

    /// <summary>Called after every frame that moved the value.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Live is { } c)
        {
            c.onUpdate = action;
        }

        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action? action)
    {
        if (Live is { } c)
        {
            c.onStepComplete = action;
        }

        return this;
    }

    /// <summary>Called once, when the last loop ends or the tween is completed; never for a plain kill.</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } c)
        {
            c.onComplete = action;
        }

        return this;
    }

    /// <summary>Called when the tween dies, for whatever reason (completion with auto-kill, kill, destroyed target).</summary>
    public Tween OnKill(Action? action)
    {
        if (Live is { } c)
        {
            c.onKill = action;
        }

        return this;
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);
}
