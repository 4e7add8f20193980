using System.Numerics;

namespace Gorge.Platform.Navigation;

/// <summary>
/// A few flow fields kept per target (keyed by the target object's identity, usually its transform).
/// A field is recomputed only when its target moves into another cell or the grid changes. Fields not
/// asked for during <see cref="staleFrames"/> frames are dropped (their buffers are kept for the next
/// target). Every field is made with the cache, so a target first met late in play allocates nothing either;
/// they compute in one shared set of working buffers. Main thread only.
/// </summary>
public sealed class FlowFieldCache
{
    private readonly NavGrid _grid;
    private readonly Entry[] _entries;

    public FlowFieldCache(NavGrid grid, int capacity = 8, int staleFrames = 30)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        _entries = new Entry[capacity];
        this.staleFrames = staleFrames;
        var first = new FlowField(grid);
        for (int i = 0; i < capacity; i++)
        {
            _entries[i].field = i == 0 ? first : new FlowField(grid, first);
        }
    }

    public NavGrid grid => _grid;

    /// <summary>The most targets that have a field at once; a new target beyond it takes the least recently used one's.</summary>
    public int capacity => _entries.Length;

    /// <summary>Frames without a request after which a target's field is dropped.</summary>
    public int staleFrames { get; set; }

    /// <summary>Targets that currently have a field.</summary>
    public int count
    {
        get
        {
            int n = 0;
            foreach (var entry in _entries)
            {
                if (entry.key is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Flow fields computed since the cache was made, over all targets.</summary>
    public int computeCount { get; private set; }

    /// <summary>
    /// The field leading to <paramref name="key"/>'s target at <paramref name="targetPosition"/>, brought
    /// up to date; null when no walkable cell is near the target.
    /// </summary>
    public FlowField? Get(object key, Vector3 targetPosition, int frame)
    {
        ArgumentNullException.ThrowIfNull(key);
        int slot = Find(key);
        if (slot < 0)
        {
            slot = TakeSlot();
            ref var fresh = ref _entries[slot];
            fresh.key = key;
            fresh.sourceCell = int.MinValue;
        }

        ref var entry = ref _entries[slot];
        entry.lastUsedFrame = frame;
        var field = entry.field!;
        int source = _grid.CellKey(targetPosition);
        if (source == entry.sourceCell && field.gridVersion == _grid.version && field.targetCell >= 0)
        {
            return field;
        }

        entry.sourceCell = source;
        int target = _grid.NearestWalkableCell(targetPosition);
        if (target < 0)
        {
            return null;
        }

        // A field depends only on its target cell and the grid, so one handed over from a dropped target may still fit.
        if (target != field.targetCell || field.gridVersion != _grid.version)
        {
            field.Compute(target);
            computeCount++;
        }

        return field;
    }

    /// <summary>The field currently kept for <paramref name="key"/>, without updating it; null when there is none.</summary>
    public FlowField? Peek(object key)
    {
        int slot = Find(key);
        return slot >= 0 && _entries[slot].field!.targetCell >= 0 ? _entries[slot].field : null;
    }

    /// <summary>Drops the fields of targets not asked for during the last <see cref="staleFrames"/> frames.</summary>
    public void DropStale(int frame)
    {
        for (int i = 0; i < _entries.Length; i++)
        {
            ref var entry = ref _entries[i];
            if (entry.key is not null && frame - entry.lastUsedFrame > staleFrames)
            {
                Release(ref entry);
            }
        }
    }

    /// <summary>Drops every field (for example when the scene changes).</summary>
    public void Clear()
    {
        for (int i = 0; i < _entries.Length; i++)
        {
            Release(ref _entries[i]);
        }
    }

    private static void Release(ref Entry entry)
    {
        entry.key = null;
        entry.sourceCell = int.MinValue;
    }

    private int Find(object key)
    {
        for (int i = 0; i < _entries.Length; i++)
        {
            if (ReferenceEquals(_entries[i].key, key))
            {
                return i;
            }
        }

        return -1;
    }

    private int TakeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < _entries.Length; i++)
        {
            if (_entries[i].key is null)
            {
                return i;
            }

            if (_entries[i].lastUsedFrame < _entries[oldest].lastUsedFrame)
            {
                oldest = i;
            }
        }

        Release(ref _entries[oldest]);
        return oldest;
    }

    private struct Entry
    {
        public object? key;
        public FlowField? field;
        public int sourceCell;
        public int lastUsedFrame;
    }
}
