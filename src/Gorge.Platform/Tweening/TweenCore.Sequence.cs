namespace Gorge.Platform.Tweening;

/// <summary>A sequence's timeline: its entries, and driving the tweens it holds to a position on it.</summary>
internal sealed partial class TweenCore
{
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
            kind.Start(this);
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
    internal void GotoSequence(float position)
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

            if (child.IsSequence)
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
}
