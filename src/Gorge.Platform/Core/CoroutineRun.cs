using System.Collections;

namespace Gorge.Platform.Core;

/// <summary>
/// The scheduler's record of one running coroutine. Records are reused from run to run; <see cref="Serial"/> moves on
/// each time one is retired, which is what lets an old <see cref="Coroutine"/> handle tell that its run is over.
/// </summary>
internal sealed class CoroutineRun
{
    // The routine that runs now; the ones it yielded from wait below it. Most routines never nest, so the
    // stack is made only for those that do, and kept with the record from then on.
    private IEnumerator? top;
    private Stack<IEnumerator>? below;
    private int generation;
    private bool done;

    internal int Serial { get; private set; }

    internal Behaviour Owner { get; private set; } = null!;

    /// <summary>The innermost routine still running, or null when all have ended.</summary>
    internal IEnumerator? Top => top;

    /// <summary>True once the routine ended or was stopped, or its owner's routines were all stopped.</summary>
    internal bool IsDone
    {
        get => done || generation != Owner.routineGeneration;
        set => done = value;
    }

    internal int LastStepFrame { get; set; }

    internal float ResumeAtTime { get; set; }

    internal float ResumeAtUnscaledTime { get; set; }

    internal WaitUntil? Condition { get; set; }

    internal Coroutine? Awaited { get; set; }

    /// <summary>Takes up <paramref name="routine"/> for <paramref name="owner"/>, from its first step.</summary>
    internal void Begin(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        top = routine;
        generation = owner.routineGeneration;
        done = false;
        LastStepFrame = 0;
        ResumeAtTime = float.NegativeInfinity;
        ResumeAtUnscaledTime = float.NegativeInfinity;
        Condition = null;
        Awaited = null;
    }

    /// <summary>Runs <paramref name="nested"/> to its end before the current routine resumes.</summary>
    internal void Push(IEnumerator nested)
    {
        if (top is not null)
        {
            (below ??= new Stack<IEnumerator>(2)).Push(top);
        }

        top = nested;
    }

    /// <summary>The innermost routine ended: the one that yielded it resumes.</summary>
    internal void Pop() => top = below is { Count: > 0 } ? below.Pop() : null;

    /// <summary>
    /// Ends this run for good: handles to it read done from now on, and the routines it still held, dropped
    /// part-way, go back to their spares where they keep any.
    /// </summary>
    internal void Retire()
    {
        Serial++;
        done = true;
        var dropped = top;
        top = null;
        Drop(dropped);
        while (below is { Count: > 0 })
        {
            Drop(below.Pop());
        }

        Owner = null!;
        Condition = null;
        Awaited = null;
    }

    private static void Drop(IEnumerator? routine)
    {
        if (routine is IPooledRoutine pooled)
        {
            pooled.Dropped();
        }
    }
}
