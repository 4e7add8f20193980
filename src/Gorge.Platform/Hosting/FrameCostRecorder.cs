using System.Diagnostics;

namespace Gorge.Platform.Hosting;

/// <summary>
/// Collects the cost and the allocations of frames: the median, 99th percentile and maximum milliseconds,
/// and bytes allocated per frame on this thread. Frames past the capacity are counted for allocation only.
/// </summary>
public sealed class FrameCostRecorder(int capacity)
{
    private readonly double[] milliseconds = new double[capacity];
    private int count;
    private long allocatedBytes;

    public int Count => count;

    /// <summary>Frames whose allocation was counted.</summary>
    public int AllocationFrames { get; private set; }

    /// <summary>Times one frame and counts what it allocated on this thread.</summary>
    public void Measure(Action frame) => CountAllocation(MeasureTime(frame));

    /// <summary>
    /// Times one frame and returns what it allocated on this thread without counting it, so a caller can leave
    /// out frames that loaded a scene or filled pools (see <see cref="CountAllocation"/>).
    /// </summary>
    public long MeasureTime(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        frame();
        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (count < milliseconds.Length)
        {
            milliseconds[count++] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }

        return allocated;
    }

    /// <summary>Counts one frame's allocation into the bytes-per-frame figure.</summary>
    public void CountAllocation(long bytes)
    {
        allocatedBytes += bytes;
        AllocationFrames++;
    }

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double Max
    {
        get
        {
            double max = 0;
            for (int i = 0; i < count; i++)
            {
                max = Math.Max(max, milliseconds[i]);
            }

            return max;
        }
    }

    public long AllocatedBytesPerFrame => AllocationFrames == 0 ? 0 : allocatedBytes / AllocationFrames;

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
