using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>
/// A list of listeners without arguments (a button's click). Listeners run in the order they were added;
/// adding or removing listeners while it is being raised takes effect from the next raise. An exception in
/// one listener is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new(2);
    private Action[] snapshot = [];
    private int snapshotCount;
    private bool snapshotStale;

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

        // Let go of the old listeners; a call in progress keeps walking its own snapshot.
        snapshot = [];
        snapshotCount = 0;
        snapshotStale = true;
    }

    public void Invoke()
    {
        if (snapshotStale)
        {
            if (snapshot.Length < listeners.Count)
            {
                snapshot = new Action[listeners.Count];
            }

            listeners.CopyTo(snapshot);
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
                current[i]();
            }
            catch (Exception e)
            {
                Engine.ReportException(e, null, "UI listener");
            }
        }
    }
}
