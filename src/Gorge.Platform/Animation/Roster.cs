namespace Gorge.Platform.Animation;

/// <summary>
/// The live members of a system, walked once per frame. Members may join or leave while the walk runs (an
/// animation event can switch animators off): leavers are blanked and swept after the walk, joiners wait
/// for the next walk.
/// </summary>
internal sealed class Roster<T>
    where T : class
{
    private readonly List<T?> items = new(64);
    private int walking;
    private bool holes;

    public int Count => items.Count;

    public T? this[int index] => items[index];

    public void Add(T item, ref int slot)
    {
        if (slot >= 0)
        {
            return;
        }

        slot = items.Count;
        items.Add(item);
    }

    /// <summary>Removes the member at <paramref name="slot"/>; <paramref name="relink"/> tells a moved member its new slot.</summary>
    public void Remove(ref int slot, Action<T, int> relink)
    {
        int index = slot;
        slot = -1;
        if (index < 0 || index >= items.Count)
        {
            return;
        }

        if (walking > 0)
        {
            items[index] = null;
            holes = true;
            return;
        }

        int last = items.Count - 1;
        if (index != last)
        {
            var moved = items[last]!;
            items[index] = moved;
            relink(moved, index);
        }

        items.RemoveAt(last);
    }

    public int BeginWalk()
    {
        walking++;
        return items.Count;
    }

    public void EndWalk(Action<T, int> relink)
    {
        walking--;
        if (walking > 0 || !holes)
        {
            return;
        }

        holes = false;
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item is null)
            {
                continue;
            }

            if (write != read)
            {
                items[write] = item;
                relink(item, write);
            }

            write++;
        }

        items.RemoveRange(write, items.Count - write);
    }

    public void Clear()
    {
        items.Clear();
        holes = false;
    }
}
