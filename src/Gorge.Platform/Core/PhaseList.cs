/*
 * Drives one phase of the frame by calling the matching method on the components that override it.
 * Register queues a component, MergePending sorts the queue into the members, and Run walks only
 * the members, so a component gets no call until a merge follows its registration. MergePending
 * and RemoveDestroyed shift indices, so neither may be called from inside Run.
 */
namespace Gorge.Platform.Core;

/// <summary>
/// The components of one per-frame phase, kept in priority then creation order. New members join
/// at the next frame boundary, so the list never changes while it is walked.
/// </summary>
internal sealed class PhaseList(LifecycleMoments moment)
{
    private readonly List<Component> members = new(256);
    private readonly List<Component> pending = new(64);

    public int Count => members.Count + pending.Count;

    public void Register(Component c)
    {
        if ((c.moments & moment) != 0)
        {
            pending.Add(c);
        }
    }

    public void Clear()
    {
        members.Clear();
        pending.Clear();
    }

    public void MergePending()
    {
        if (pending.Count == 0)
        {
            return;
        }

        foreach (var c in pending)
        {
            if (c.destroyed)
            {
                continue;
            }

            // Tries the end first: a component that sorts after the last member is appended
            // without a search.
            int index = members.Count;
            if (index > 0 && Compare(members[index - 1], c) > 0)
            {
                index = FindInsertIndex(c);
            }

            members.Insert(index, c);
        }

        pending.Clear();
    }

    public void RemoveDestroyed()
    {
        members.RemoveAll(static c => c.destroyed);
        pending.RemoveAll(static c => c.destroyed);
    }

    public void Run()
    {
        var list = members;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Read just before the call, so a component switched off or destroyed earlier in this
            // walk is skipped.
            if (!c.enabledAndActive || !c.started || c.destroyed)
            {
                continue;
            }

            // Caught per component, so one that throws does not stop those after it.
            try
            {
                switch (moment)
                {
                    case LifecycleMoments.Update:
                        c.Update();
                        break;
                    case LifecycleMoments.FixedUpdate:
                        c.FixedUpdate();
                        break;
                    case LifecycleMoments.LateUpdate:
                        c.LateUpdate();
                        break;
                    case LifecycleMoments.OnGui:
                        c.OnGui();
                        break;
                }
            }
            catch (Exception e)
            {
                Engine.ReportException(e, c, moment.ToString());
            }
        }
    }

    private static int Compare(Component a, Component b) =>
        a.priority != b.priority ? a.priority.CompareTo(b.priority) : a.creationIndex.CompareTo(b.creationIndex);

    /// <summary>
    /// Binary search for the first member that sorts after the component. With priorities 0, 0, 5
    /// and a newer 0, mid 1 moves lo to 2, mid 2 moves hi to 2, and the result is 2.
    /// </summary>
    private int FindInsertIndex(Component c)
    {
        int lo = 0;
        int hi = members.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Compare(members[mid], c) <= 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
