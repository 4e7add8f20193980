using System.Diagnostics;

namespace Gorge.Bench;

/// <summary>Collects per-frame cost and allocation and reports the median, 99th percentile and bytes per frame.</summary>
public sealed class FrameStats(int capacity)
{
    private readonly double[] milliseconds = new double[capacity];
    private int count;
    private long allocatedBytes;

    public int Count => count;

    /// <summary>Times one frame and counts what it allocated on this thread.</summary>
    public void Measure(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        frame();
        long end = Stopwatch.GetTimestamp();
        allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        if (count < milliseconds.Length)
        {
            milliseconds[count++] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }
    }

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double Max => count == 0 ? 0 : milliseconds.AsSpan(0, count).ToArray().Max();

    public long AllocatedBytesPerFrame => count == 0 ? 0 : allocatedBytes / count;

    public double Percentile(double p)
    {
        if (count == 0)
        {
            return 0;
        }

        var sorted = milliseconds.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, count - 1);
        return sorted[index];
    }
}
