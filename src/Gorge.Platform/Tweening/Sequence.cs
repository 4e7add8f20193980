using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Tweening;

/// <summary>
/// A handle to a timeline of tweens and callbacks that plays as one tween: its loops, delay, ease
/// (linear unless set) and callbacks apply to the whole. Tweens go in right after they are made, before
/// their first frame; from then on the sequence drives them (killing the sequence kills them, and they
/// are not found by <see cref="Tweens.Kill"/>). A tween inside a sequence cannot loop for ever.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween handle;

    internal Sequence(TweenCore core)
    {
        handle = new Tween(core);
    }

    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (handle.Live is { started: false } core)
        {
            Add(core, tween, core.duration);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (handle.Live is { started: false } core)
        {
            Add(core, tween, core.lastInsertStart);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atPosition"/> seconds into the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (handle.Live is { started: false } core)
        {
            Add(core, tween, MathF.Max(0f, atPosition));
        }

        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (handle.Live is { started: false } core && seconds > 0f)
        {
            core.duration += seconds;
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (handle.Live is { started: false } core)
        {
            core.AddItem(null, callback, core.duration);
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence passes <paramref name="atPosition"/> seconds (playing forward).</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (handle.Live is { started: false } core)
        {
            core.AddItem(null, callback, MathF.Max(0f, atPosition));
        }

        return this;
    }

    /// <inheritdoc cref="Tween.IsActive"/>
    public bool IsActive() => handle.IsActive();

    /// <inheritdoc cref="Tween.IsPlaying"/>
    public bool IsPlaying() => handle.IsPlaying();

    /// <inheritdoc cref="Tween.IsComplete"/>
    public bool IsComplete() => handle.IsComplete();

    /// <inheritdoc cref="Tween.Duration"/>
    public float Duration(bool includeLoops = true) => handle.Duration(includeLoops);

    /// <inheritdoc cref="Tween.Elapsed"/>
    public float Elapsed() => handle.Elapsed();

    /// <inheritdoc cref="Tween.Kill(bool)"/>
    public void Kill(bool complete = false) => handle.Kill(complete);

    /// <inheritdoc cref="Tween.Complete"/>
    public void Complete() => handle.Complete();

    /// <inheritdoc cref="Tween.Pause"/>
    public Sequence Pause()
    {
        handle.Pause();
        return this;
    }

    /// <inheritdoc cref="Tween.Play"/>
    public Sequence Play()
    {
        handle.Play();
        return this;
    }

    /// <inheritdoc cref="Tween.Restart"/>
    public Sequence Restart()
    {
        handle.Restart();
        return this;
    }

    /// <inheritdoc cref="Tween.SetEase(Ease)"/>
    public Sequence SetEase(Ease ease)
    {
        handle.SetEase(ease);
        return this;
    }

    /// <inheritdoc cref="Tween.SetLoops"/>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        handle.SetLoops(loops, loopType);
        return this;
    }

    /// <inheritdoc cref="Tween.SetDelay"/>
    public Sequence SetDelay(float delay)
    {
        handle.SetDelay(delay);
        return this;
    }

    /// <inheritdoc cref="Tween.SetUpdate"/>
    public Sequence SetUpdate(bool unscaledTime)
    {
        handle.SetUpdate(unscaledTime);
        return this;
    }

    /// <inheritdoc cref="Tween.SetTarget"/>
    public Sequence SetTarget(object? target)
    {
        handle.SetTarget(target);
        return this;
    }

    /// <inheritdoc cref="Tween.SetId"/>
    public Sequence SetId(object? id)
    {
        handle.SetId(id);
        return this;
    }

    /// <inheritdoc cref="Tween.SetAutoKill"/>
    public Sequence SetAutoKill(bool autoKill = true)
    {
        handle.SetAutoKill(autoKill);
        return this;
    }

    /// <inheritdoc cref="Tween.OnStart"/>
    public Sequence OnStart(Action? action)
    {
        handle.OnStart(action);
        return this;
    }

    /// <inheritdoc cref="Tween.OnUpdate"/>
    public Sequence OnUpdate(Action? action)
    {
        handle.OnUpdate(action);
        return this;
    }

    /// <inheritdoc cref="Tween.OnStepComplete"/>
    public Sequence OnStepComplete(Action? action)
    {
        handle.OnStepComplete(action);
        return this;
    }

    /// <inheritdoc cref="Tween.OnComplete"/>
    public Sequence OnComplete(Action? action)
    {
        handle.OnComplete(action);
        return this;
    }

    /// <inheritdoc cref="Tween.OnKill"/>
    public Sequence OnKill(Action? action)
    {
        handle.OnKill(action);
        return this;
    }

    public bool Equals(Sequence other) => handle.Equals(other.handle);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => handle.GetHashCode();

    private static void Add(TweenCore sequence, Tween tween, float start)
    {
        var child = tween.Live;
        if (child is null || ReferenceEquals(child, sequence))
        {
            return;
        }

        if (child.loops < 0 || child.parent is not null || !child.owner!.Adopt(child))
        {
            Log.Warning("A tween that loops for ever, already runs, or already sits in a sequence cannot be added to a sequence.");
            return;
        }

        sequence.AddItem(child, null, start);
    }
}
