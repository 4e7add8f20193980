namespace Gorge.Platform.Navigation;

/// <summary>
/// Binary min-heap of grid cell indices keyed by a float, with decrease-key. Sized once for a grid;
/// <see cref="Clear"/> is O(1) (a generation stamp marks which cells are in the heap), so a search
/// reuses it without touching every cell.
/// </summary>
internal sealed class NodeHeap
{
    private readonly int[] _items;
    private readonly float[] _keys;
    private readonly int[] _slot;
    private readonly int[] _stamp;
    private int _generation = 1;

    public NodeHeap(int capacity)
    {
        _items = new int[capacity];
        _keys = new float[capacity];
        _slot = new int[capacity];
        _stamp = new int[capacity];
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
    }

    /// <summary>True while the node is waiting in the heap.</summary>
    public bool Contains(int node) => _stamp[node] == _generation && _slot[node] >= 0;

    /// <summary>Adds the node, or lowers its key when it is already in the heap with a higher one.</summary>
    public void PushOrDecrease(int node, float key)
    {
        int i;
        if (_stamp[node] == _generation && _slot[node] >= 0)
        {
            i = _slot[node];
            if (key >= _keys[i])
            {
                return;
            }
        }
        else
        {
            _stamp[node] = _generation;
            i = Count++;
            _items[i] = node;
        }

        _keys[i] = key;
        SiftUp(i);
    }

    public int Pop()
    {
        int top = _items[0];
        _slot[top] = -1;
        int last = --Count;
        if (last > 0)
        {
            _items[0] = _items[last];
            _keys[0] = _keys[last];
            _slot[_items[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        int node = _items[i];
        float key = _keys[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key)
            {
                break;
            }

            _items[i] = _items[parent];
            _keys[i] = _keys[parent];
            _slot[_items[i]] = i;
            i = parent;
        }

        _items[i] = node;
        _keys[i] = key;
        _slot[node] = i;
    }

    private void SiftDown(int i)
    {
        int node = _items[i];
        float key = _keys[i];
        int half = Count >> 1;
        while (i < half)
        {
            int child = (2 * i) + 1;
            int right = child + 1;
            if (right < Count && _keys[right] < _keys[child])
            {
                child = right;
            }

            if (_keys[child] >= key)
            {
                break;
            }

            _items[i] = _items[child];
            _keys[i] = _keys[child];
            _slot[_items[i]] = i;
            i = child;
        }

        _items[i] = node;
        _keys[i] = key;
        _slot[node] = i;
    }
}
