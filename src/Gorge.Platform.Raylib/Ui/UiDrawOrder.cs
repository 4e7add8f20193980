namespace Gorge.Platform.Raylib.Ui;

/// <summary>
/// Puts the UI's items, given back to front with the texture each draws with and the screen box it covers,
/// into an order that needs fewer texture changes and so fewer draw calls, without changing the picture:
/// an item may only move ahead of items it does not overlap. Each item gets a layer one above the highest
/// overlapping earlier item of another texture (the same as that of an overlapping earlier item of its own
/// texture, at most); drawing layer by layer, texture by texture, first given first keeps every overlapping
/// pair in its given order. Reuses its buffers: no allocation once they have grown to the frame's count.
/// </summary>
internal sealed class UiDrawOrder
{
    private const int IndexBits = 20;
    private const int TextureBits = 20;

    private Box[] boxes = new Box[128];
    private int[] items = new int[128];
    private uint[] textures = new uint[128];
    private int[] layers = new int[128];
    private long[] keys = new long[128];

    /// <summary>The number of items added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds the next item (back to front), known to the caller as <paramref name="item"/>, drawn with <paramref name="texture"/> over the given box.</summary>
    public void Add(int item, uint texture, float minX, float minY, float maxX, float maxY)
    {
        if (Count == boxes.Length) Grow();
        boxes[Count] = new Box(minX, minY, maxX, maxY);
        textures[Count] = texture;
        items[Count] = item;
        Count++;
    }

    /// <summary>Works the order out; then <see cref="ItemAt"/> gives the item to draw at each position.</summary>
    public void Sort()
    {
        for (int i = 0; i < Count; i++)
        {
            int layer = 0;
            ref readonly var box = ref boxes[i];
            for (int j = 0; j < i; j++)
            {
                if (!box.Overlaps(boxes[j])) continue;
                int needed = textures[j] == textures[i] ? layers[j] : layers[j] + 1;
                if (needed > layer) layer = needed;
            }

            layers[i] = layer;
            keys[i] = ((long)layer << (IndexBits + TextureBits)) | ((long)(textures[i] & ((1u << TextureBits) - 1)) << IndexBits) | (long)i;
        }

        Array.Sort(keys, 0, Count);
    }

    /// <summary>The item (as given to <see cref="Add"/>) to draw at <paramref name="position"/>, 0 to <see cref="Count"/> - 1.</summary>
    public int ItemAt(int position) => items[(int)(keys[position] & ((1L << IndexBits) - 1))];

    private void Grow()
    {
        int size = boxes.Length * 2;
        Array.Resize(ref boxes, size);
        Array.Resize(ref items, size);
        Array.Resize(ref textures, size);
        Array.Resize(ref layers, size);
        Array.Resize(ref keys, size);
    }

    private readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        // Touching edges count as overlapping: a shared edge pixel may be blended by both.
        public bool Overlaps(in Box other) => MinX <= other.MaxX && other.MinX <= MaxX && MinY <= other.MaxY && other.MinY <= MaxY;
    }
}
