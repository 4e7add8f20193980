using System.Collections;

namespace Gorge.Platform.Core;

/// <summary>A running coroutine; hand it to <see cref="Behaviour.StopCoroutine"/> or yield it to wait for it.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new(2);

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    internal Behaviour Owner { get; }

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal int LastStepFrame { get; set; }

    internal float ResumeAtTime { get; set; } = float.NegativeInfinity;

    internal float ResumeAtUnscaledTime { get; set; } = float.NegativeInfinity;

    internal WaitUntil? Condition { get; set; }

    internal Coroutine? Awaited { get; set; }
}
