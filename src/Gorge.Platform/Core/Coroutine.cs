using System.Collections;

namespace Gorge.Platform.Core;

/// <summary>A running coroutine; hand it to <see cref="Behaviour.StopCoroutine"/> or yield it to wait for it.</summary>
public sealed class Coroutine
{
    // The routine that runs now; the ones it yielded from wait below it. Most routines never nest, so the
    // stack is made only for those that do.
    private IEnumerator? top;
    private Stack<IEnumerator>? below;
    private readonly int generation;
    private bool done;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        top = routine;
        generation = owner.routineGeneration;
    }

    /// <summary>The innermost routine still running, or null when all have ended.</summary>
    internal IEnumerator? Top => top;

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

    internal Behaviour Owner { get; }

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone
    {
        get => done || generation != Owner.routineGeneration;
        internal set => done = value;
    }

    internal int LastStepFrame { get; set; }

    internal float ResumeAtTime { get; set; } = float.NegativeInfinity;

    internal float ResumeAtUnscaledTime { get; set; } = float.NegativeInfinity;

    internal WaitUntil? Condition { get; set; }

    internal Coroutine? Awaited { get; set; }
}
