/*
 * Checks a recorder that takes frame times in milliseconds and answers percentiles approximately
 * and maxima exactly. The tests feed it known series and cover the empty state, the maximum since
 * a mark, odd input and allocation.
 */
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Hosting;

public sealed class FrameCostRecorderTests
{
    [Fact]
    public void Percentiles_come_within_a_percent_and_the_maximum_is_exact()
    {
        var cost = new FrameCostRecorder();
        Assert.Equal(0, cost.Median);
        Assert.Equal(0, cost.Max);

        // 0.001 ms to 1000 ms, shuffled: order must not matter.
        var random = new Random(3);
        // Sorting by random keys shuffles the values, and the fixed seed gives the same order each
        // run.
        var values = Enumerable.Range(1, 1_000_000).Select(i => i / 1000.0).OrderBy(_ => random.Next()).ToArray();
        foreach (double ms in values)
        {
            cost.Record(ms);
        }

        Assert.Equal(1_000_000, cost.Count);
        // The third argument is a tolerance: anything from 495 to 505 passes.
        Assert.Equal(500.0, cost.Median, 500.0 * 0.01);
        Assert.Equal(990.0, cost.P99, 990.0 * 0.01);
        Assert.Equal(0.001, cost.Percentile(0), 0.001 * 0.01);
        Assert.Equal(1000.0, cost.Max);
        // An approximate percentile could round up past the largest value, so it must be held to
        // the maximum.
        Assert.True(cost.Percentile(1) <= cost.Max);
    }

    [Fact]
    public void The_maximum_since_the_mark_leaves_out_the_frames_before_it()
    {
        var cost = new FrameCostRecorder();
        cost.Record(400);
        // Until Mark is called this stays 0, even with frames recorded.
        Assert.Equal(0, cost.MaxSinceMark);

        cost.Mark();
        cost.Record(12);
        cost.Record(30);
        cost.Record(8);
        Assert.Equal(30, cost.MaxSinceMark);
        Assert.Equal(400, cost.Max);
    }

    [Fact]
    public void Recording_any_number_of_frames_allocates_nothing()
    {
        var cost = new FrameCostRecorder();

        // The runtime compiling and tiering up the paths may allocate on this thread in a first pass, not in every one.
        long allocated = AllocationCount.Fewest(() => RecordMany(cost));

        Assert.Equal(0, allocated);
        Assert.Equal(1e12, cost.Max);
        Assert.True(cost.Percentile(0) < 0.001, "NaN and negative times count as none");
    }

    /// <summary>
    /// Cycles through 0 to 976 x 0.013, about 12.7 ms, then adds the odd inputs. NaN and -1 count
    /// as zero, and 1e12 must still come back exactly as the maximum.
    /// </summary>
    private static void RecordMany(FrameCostRecorder cost)
    {
        for (int i = 0; i < 3_000_000; i++)
        {
            cost.Record(i % 977 * 0.013);
        }

        cost.Record(double.NaN);
        cost.Record(1e12);
        cost.Record(-1);
        _ = cost.P99;
    }
}
