using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>
/// A list of listeners without arguments (a button's click). Listeners run in the order they were added;
/// adding or removing listeners while it is being raised takes effect from the next raise. An exception in
/// one listener is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private const int UsualListeners = 2;

    private readonly List<Action> listeners = new(UsualListeners);

    // The listeners of the raise under way, kept between raises at the same size: a used event looks like a new one.
    private Action[] snapshot = new Action[UsualListeners];
    private int snapshotCount;
    private bool snapshotStale;

    // Raises in progress, and whether all listeners were removed during one: the snapshot they walk is let go after them.
    private int raising;
    private bool clearWhenRaised;

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshotStale = true;
    }

    /// <summary>Removes one registration of <paramref name="listener"/> (delegates compare by target and method).</summary>
    public void RemoveListener(Action listener)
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

        // Let go of the old listeners, in place so the next raise needs no new snapshot; a raise in progress keeps
        // walking the snapshot it started with, which is cleared once it is done.
        if (raising > 0)
        {
            clearWhenRaised = true;
        }
        else
        {
            ClearSnapshot();
        }
    }

    private void ClearSnapshot()
    {
        Array.Clear(snapshot, 0, snapshotCount);
        snapshotCount = 0;
    }

    public void Invoke()
    {
        if (snapshotStale)
        {
            // A raise from inside a listener must not rewrite the snapshot the outer raise still walks.
            if (snapshot.Length < listeners.Count || raising > 0)
            {
                snapshot = new Action[Math.Max(UsualListeners, listeners.Count)];
            }

            listeners.CopyTo(snapshot);
            Array.Clear(snapshot, listeners.Count, snapshot.Length - listeners.Count);
            snapshotCount = listeners.Count;
            snapshotStale = false;
        }

        var current = snapshot;
        int count = snapshotCount;
        raising++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    current[i]();
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, null, "UI listener");
                }
            }
        }
        finally
        {
            raising--;
            if (raising == 0 && clearWhenRaised)
            {
                clearWhenRaised = false;
                if (snapshotStale)
                {
                    ClearSnapshot();
                }
            }
        }
    }
}
