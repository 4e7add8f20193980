using System.Diagnostics;

namespace Gorge.Platform.Hosting;

/// <summary>
/// Collects the cost and the allocations of frames: the median, 99th percentile and maximum milliseconds,
/// and bytes allocated per frame on this thread. Frame times go into a histogram of buckets one percent wide,
/// so a run of any length keeps the same small memory; percentiles are good to about half a percent, the
/// maximum is exact.
/// </summary>
public sealed class FrameCostRecorder
{
    // From a tenth of a microsecond to a thousand seconds: anything outside goes into the end buckets.
    private const double SmallestMilliseconds = 1e-4;
    private const double LargestMilliseconds = 1e6;
    private static readonly double BucketGrowth = Math.Log(1.01);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(LargestMilliseconds / SmallestMilliseconds) / BucketGrowth) + 1;

    private readonly long[] buckets = new long[BucketCount];
    private long count;
    private double min = double.MaxValue;
    private double max;
    private double maxSinceMark;
    private bool marked;
    private long allocatedBytes;
    private long allocationFrames;

    /// <summary>Frames timed.</summary>
    public long Count => count;

    /// <summary>Frames whose allocation was counted.</summary>
    public long AllocationFrames => allocationFrames;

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
        Record((end - start) * 1000.0 / Stopwatch.Frequency);
        return allocated;
    }

    /// <summary>Counts one frame that took <paramref name="milliseconds"/>.</summary>
    public void Record(double milliseconds)
    {
        if (!(milliseconds >= 0))
        {
            milliseconds = 0;
        }

        buckets[BucketOf(milliseconds)]++;
        count++;
        min = Math.Min(min, milliseconds);
        max = Math.Max(max, milliseconds);
        if (marked)
        {
            maxSinceMark = Math.Max(maxSinceMark, milliseconds);
        }
    }

    /// <summary>Starts a second maximum over the frames counted from now on (<see cref="MaxSinceMark"/>).</summary>
    public void Mark()
    {
        marked = true;
        maxSinceMark = 0;
    }

    /// <summary>Counts one frame's allocation into the bytes-per-frame figure.</summary>
    public void CountAllocation(long bytes)
    {
        allocatedBytes += bytes;
        allocationFrames++;
    }

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double Max => max;

    /// <summary>The longest frame since <see cref="Mark"/>; 0 before it.</summary>
    public double MaxSinceMark => maxSinceMark;

    public long AllocatedBytesPerFrame => allocationFrames == 0 ? 0 : allocatedBytes / allocationFrames;

    /// <summary>All the bytes counted, which the whole bytes a frame round down to 0 below one a frame.</summary>
    public long AllocatedBytes => allocatedBytes;

    /// <summary>The frame time below which a share <paramref name="p"/> of the frames fall (the middle of its bucket).</summary>
    public double Percentile(double p)
    {
        if (count == 0)
        {
            return 0;
        }

        long rank = Math.Clamp((long)Math.Ceiling(p * count), 1, count);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank)
            {
                double middle = SmallestMilliseconds * Math.Exp((i + 0.5) * BucketGrowth);
                return Math.Clamp(middle, min, max);
            }
        }

        return max;
    }

    private static int BucketOf(double milliseconds)
    {
        if (milliseconds <= SmallestMilliseconds)
        {
            return 0;
        }

        int index = (int)(Math.Log(milliseconds / SmallestMilliseconds) / BucketGrowth);
        return Math.Min(index, BucketCount - 1);
    }
}
