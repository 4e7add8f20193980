using System.Collections;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Core;

/// <summary>Runs coroutines once per frame after Update, on game time.</summary>
internal sealed class CoroutineScheduler
{
    private readonly List<CoroutineRun> running = new(64);

    // Records ready for the next starts: vehicles start routines at every attack, and a busy city runs a few dozen
    // at once. Made with the scheduler so that the first busy moment of play finds them ready.
    private const int ReadyRuns = 64;

    private readonly Stack<CoroutineRun> spare = new(ReadyRuns);

    public CoroutineScheduler()
    {
        for (int i = 0; i < ReadyRuns; i++)
        {
            spare.Push(new CoroutineRun());
        }
    }

    public int Count => running.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (!owner.gameObject.activeInHierarchy || owner.destroyed || owner.destroyPending)
        {
            Log.Warning($"Coroutine not started: {owner} is inactive.");
            (routine as IPooledRoutine)?.Dropped();
            return null;
        }

        var run = spare.Count > 0 ? spare.Pop() : new CoroutineRun();
        run.Begin(owner, routine);
        running.Add(run);

        // The handle is taken before the first step, which may already end the run.
        var handle = new Coroutine(run);
        Step(run);
        return handle;
    }

    public void Stop(Coroutine? coroutine) => coroutine?.Stop();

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

    public void Clear()
    {
        for (int i = 0; i < running.Count; i++)
        {
            Retire(running[i]);
        }

        running.Clear();
    }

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

        RetireDone();
    }

    /// <summary>Takes the runs that are over out of the list, keeping the order of the others.</summary>
    private void RetireDone()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var run = running[i];
            if (run.IsDone)
            {
                Retire(run);
                continue;
            }

            running[kept++] = run;
        }

        running.RemoveRange(kept, running.Count - kept);
    }

    private void Retire(CoroutineRun run)
    {
        run.Retire();
        spare.Push(run);
    }

    private static bool IsDue(CoroutineRun c)
    {
        if (c.Awaited is { } awaited)
        {
            if (!awaited.IsDone)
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

    private void Step(CoroutineRun c)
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
