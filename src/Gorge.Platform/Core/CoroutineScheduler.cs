using System.Collections;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Core;

/// <summary>Runs coroutines once per frame after Update, on game time.</summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> running = new(64);

    public int Count => running.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (!owner.gameObject.activeInHierarchy || owner.destroyed || owner.destroyPending)
        {
            Log.Warning($"Coroutine not started: {owner} is inactive.");
            return null;
        }

        var coroutine = new Coroutine(owner, routine);
        running.Add(coroutine);
        Step(coroutine);
        return coroutine;
    }

    public void Stop(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            coroutine.IsDone = true;
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (ReferenceEquals(running[i].Owner, owner))
            {
                running[i].IsDone = true;
            }
        }
    }

    /// <summary>Stops the coroutines of every behaviour on <paramref name="obj"/>.</summary>
    public void StopAllOn(GameObject obj)
    {
        // Called for each object that goes inactive and for each object the pool hands out or takes back: moving
        // the owners on to a new generation stops their routines where they lie, at the cost of the object's own
        // components instead of every routine running.
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].routineGeneration++;
        }
    }

    /// <summary>Stops the coroutines of every behaviour on <paramref name="root"/> and the objects below it.</summary>
    public void StopAllIn(GameObject root)
    {
        StopAllOn(root);
        var children = root.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            StopAllIn(children[i].gameObject);
        }
    }

    public void Clear() => running.Clear();

    /// <summary>Resumes every coroutine that is due; new coroutines started meanwhile wait for the next frame.</summary>
    public void Tick()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsDone || c.LastStepFrame >= Time.frameCount || !IsDue(c))
            {
                continue;
            }

            Step(c);
        }

        running.RemoveAll(static c => c.IsDone);
    }

    private static bool IsDue(Coroutine c)
    {
        if (c.Awaited is not null)
        {
            if (!c.Awaited.IsDone)
            {
                return false;
            }

            c.Awaited = null;
        }

        if (c.Condition is not null)
        {
            if (!c.Condition.Condition())
            {
                return false;
            }

            c.Condition = null;
        }

        return Time.time >= c.ResumeAtTime && Time.unscaledTime >= c.ResumeAtUnscaledTime;
    }

    private void Step(Coroutine c)
    {
        c.LastStepFrame = Time.frameCount;
        c.ResumeAtTime = float.NegativeInfinity;
        c.ResumeAtUnscaledTime = float.NegativeInfinity;
        while (c.Top is { } top)
        {
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                c.IsDone = true;
                Engine.ReportException(e, c.Owner, "coroutine");
                return;
            }

            if (!more)
            {
                c.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    c.ResumeAtTime = Time.time + wait.seconds;
                    return;
                case WaitForSecondsRealtime wait:
                    c.ResumeAtUnscaledTime = Time.unscaledTime + wait.seconds;
                    return;
                case WaitUntil until:
                    c.Condition = until;
                    return;
                case Coroutine other:
                    c.Awaited = other;
                    return;
                case IEnumerator nested:
                    c.Push(nested);
                    continue;
                default:
                    return;
            }
        }

        c.IsDone = true;
    }
}
