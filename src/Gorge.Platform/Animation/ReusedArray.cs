namespace Gorge.Platform.Animation;

/// <summary>Buffers that a component binds again at the same size (a copy made ahead, then woken): cleared in place, not made anew.</summary>
internal static class ReusedArray
{
    /// <summary>An array of <paramref name="length"/> default values: <paramref name="current"/> cleared when it has that length, else a new one.</summary>
    public static T[] Fresh<T>(T[] current, int length)
    {
        if (current.Length != length)
        {
            return new T[length];
        }

        Array.Clear(current);
        return current;
    }
}
