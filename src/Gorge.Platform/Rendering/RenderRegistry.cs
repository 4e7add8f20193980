namespace Gorge.Platform.Rendering;

/// <summary>A set of live drawables with O(1) add and remove, walked by the renderer each frame.</summary>
public sealed class RenderRegistry<T>
    where T : class
{
    private readonly List<T> items;
    private readonly Dictionary<T, int> indexOf;

    /// <summary>A registry with room for <paramref name="capacity"/> members before it has to grow (growing is garbage in play).</summary>
    public RenderRegistry(int capacity = 256)
    {
        items = new List<T>(capacity);
        indexOf = new Dictionary<T, int>(capacity, ReferenceEqualityComparer.Instance);
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (indexOf.ContainsKey(item))
        {
            return;
        }

        indexOf[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!indexOf.Remove(item, out int index))
        {
            return;
        }

        int last = items.Count - 1;
        if (index != last)
        {
            var moved = items[last];
            items[index] = moved;
            indexOf[moved] = index;
        }

        items.RemoveAt(last);
    }

    public void Clear()
    {
        items.Clear();
        indexOf.Clear();
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}
