/*
 * Keeps an ordered list of callbacks and calls them with one value. Adding or removing a listener
 * edits the list and marks the snapshot stale; Invoke copies the list into the snapshot array only
 * when it is stale, then walks that array, so raises with no change in between reuse the same
 * copy.
 */
using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>A list of listeners with one argument (a slider's value). Same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new(2);
    private Action<T>[] snapshot = [];
    private int snapshotCount;
    private bool snapshotStale;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshotStale = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener))
        {
            snapshotStale = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotStale = true;
    }

    public void Invoke(T value)
    {
        if (snapshotStale)
        {
            if (snapshot.Length < listeners.Count)
            {
                snapshot = new Action<T>[listeners.Count];
            }

            listeners.CopyTo(snapshot);
            // After removals the array can be longer than the list; clearing the tail drops its
            // old delegates, and snapshotCount keeps the loop off the nulls.
            Array.Clear(snapshot, listeners.Count, snapshot.Length - listeners.Count);
            snapshotCount = listeners.Count;
            snapshotStale = false;
        }

        var current = snapshot;
        int count = snapshotCount;
        for (int i = 0; i < count; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, null, "UI listener");
            }
        }
    }
}
