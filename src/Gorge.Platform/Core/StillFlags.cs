namespace Gorge.Platform.Core;

/// <summary>
/// Flags of things that have stood still since someone last looked, one per index. A transform set to watch a flag
/// clears it whenever its world placement may change, so the one who looks can pass over what stood still without
/// reading its transforms. Flags may be cleared for nothing (a transform still pointing at an index it left); they
/// are never left set when a watching transform moved.
/// </summary>
internal sealed class StillFlags
{
    private bool[] still = new bool[128];

    /// <summary>Whether the thing at <paramref name="index"/> stood still since <see cref="Set"/>.</summary>
    public bool IsStill(int index) => still[index];

    /// <summary>Notes that the thing at <paramref name="index"/> stands still from now on.</summary>
    public void Set(int index, bool isStill)
    {
        if (index >= still.Length)
        {
            Array.Resize(ref still, Math.Max(index + 1, still.Length * 2));
        }

        still[index] = isStill;
    }

    /// <summary>The thing at <paramref name="index"/> may have moved.</summary>
    public void Clear(int index)
    {
        if ((uint)index < (uint)still.Length)
        {
            still[index] = false;
        }
    }

    /// <summary>Makes <paramref name="transform"/> clear the flag at <paramref name="index"/> when it moves.</summary>
    public void Watch(Transform transform, int index)
    {
        transform.stillFlags = this;
        transform.stillIndex = index;
    }
}
