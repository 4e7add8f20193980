/*
 * Builds a scene of object pairs, one with a behaviour that overrides Update and one with a
 * behaviour that overrides nothing, steps it past its first frames, then lets HeadlessFrames time
 * each further step and prints the median, the 99th percentile and the bytes allocated per frame.
 */
using System.Globalization;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;

namespace Gorge.Bench;

/// <summary>
/// The frame loop's own cost: 10,000 behaviours with Update and 10,000 with no moment at all,
/// stepped for 600 measured frames after a warm-up.
/// </summary>
public static class LoopBench
{
    private sealed class Ticker : Behaviour
    {
        public float accumulated;

        protected internal override void Update() => accumulated += 0.001f;
    }

    private sealed class Idle : Behaviour
    {
        public int value = 1;
    }

    public static int Run(string[] args)
    {
        int behaviours = BenchOptions.Int(args, "--behaviours", 10_000);
        int frames = BenchOptions.Int(args, "--frames", 600);

        var host = new HeadlessHost(new HeadlessOptions { RethrowExceptions = false });
        host.BuildScene("Loop", _ =>
        {
            // The option counts pairs: the default of 10,000 makes 20,000 objects.
            for (int i = 0; i < behaviours; i++)
            {
                new GameObject("ticker").AddComponent<Ticker>();
                new GameObject("idle").AddComponent<Idle>();
            }
        });
        // Stepped outside the recorder, so start-up costs stay out of the samples.
        host.Step(120);

        var stats = HeadlessFrames.Measure(host, frames);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"loop: median_ms={stats.Median:0.000} p99_ms={stats.P99:0.000} alloc_bytes_per_frame={stats.AllocatedBytesPerFrame}"));
        return 0;
    }
}
