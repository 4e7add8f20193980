/*
 * Splits the measured frames into intervals and sums time and allocated bytes for each pair of
 * neighbouring cuts. A module initializer subscribes to the benches when the probe is switched on;
 * their start event then requests three engine modules, whose Run calls reach Cut at the start,
 * middle and end of a stage. Cut adds to static tables indexed by previous and current cut, and
 * lists the current frame's allocating intervals, which FrameStepped turns into text for the worst
 * frames. The totals are written at process exit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;

namespace Gorge.Bench;

/// <summary>
/// Where a game-bench or window-bench frame goes: with GORGE_PROBE=1 the measured frames are cut at the engine's module
/// stages (and between navigation and animation) and the time and bytes between each pair of cuts, the
/// runtime's allocation samples by type and the physics step's parts are printed to stderr at exit. In the play
/// bench it also prints, for the frames that allocated the most, the stages their bytes came from.
/// </summary>
public static class FrameProbe
{
    /// <summary>
    /// Six stages with three slots each: a cut's index is stage * 3 + slot, so stage value 2 at
    /// slot 1 is cut 7. A stage value above 5 would index past the tables.
    /// </summary>
    private const int Cuts = 18;
    private static readonly long[,] Ticks = new long[Cuts, Cuts];
    private static readonly long[,] Bytes = new long[Cuts, Cuts];
    private static readonly long[,] Counts = new long[Cuts, Cuts];
    private static int last = -1;
    private static long lastTicks;
    private static long lastBytes;

    [ModuleInitializer]
    internal static void Hook()
    {
        if (Environment.GetEnvironmentVariable("GORGE_PROBE") != "1")
        {
            return;
        }

        GameBench.MeasureStarted += Start;
        WindowBench.MeasureStarted += Start;
        PlayBench.MeasureStarted += Start;
        PlayBench.FrameStepped += FrameStepped;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Print();
    }

    private static TypeSampler? sampler;

    // The stages that allocated in the frame being stepped, and the worst frames seen with where their bytes came from.
    private const int WorstFrames = 20;
    private static readonly List<(int From, int To, long Bytes)> FrameParts = new();
    private static readonly List<(long Bytes, string Parts)> Worst = new();

    private static void Start()
    {
        sampler = new TypeSampler();
        Engine.GetModule<Early>();
        Engine.GetModule<Late>();
        Engine.GetModule<Mid>();
        var physics = Engine.TryGetModule<PhysicsWorld>();
        // Clears what the warm-up added, so the parts printed at exit cover the measured frames.
        if (physics is not null)
        {
            physics.Timings = default;
        }
    }

    /// <summary>
    /// Closes the interval since the previous cut and opens the next. The stretch from one frame's
    /// last cut to the next frame's first is counted too, and holds whatever ran between the steps.
    /// </summary>
    private static void Cut(FrameStage stage, int slot)
    {
        long t = Stopwatch.GetTimestamp();
        long b = GC.GetAllocatedBytesForCurrentThread();
        int here = ((int)stage * 3) + slot;
        if (last >= 0)
        {
            Ticks[last, here] += t - lastTicks;
            Bytes[last, here] += b - lastBytes;
            Counts[last, here]++;
            if (b != lastBytes)
            {
                FrameParts.Add((last, here, b - lastBytes));
            }
        }

        last = here;
        // Read again instead of reusing t and b, so the bookkeeping above, such as a growing
        // FrameParts, is not charged to the next interval.
        lastTicks = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private static void FrameStepped(int frame, long bytes)
    {
        // Worst is sorted from largest to smallest, so its last entry is the one to beat; a tie
        // does not replace it. Uncounted frames come with -1 and fail the first test.
        if (bytes > 0 && (Worst.Count < WorstFrames || bytes > Worst[^1].Bytes))
        {
            var parts = new System.Text.StringBuilder();
            parts.Append(CultureInfo.InvariantCulture, $"probe frame {frame}: {bytes} B");
            foreach (var (from, to, partBytes) in FrameParts)
            {
                parts.Append(CultureInfo.InvariantCulture, $"; {Name(from)} -> {Name(to)} {partBytes} B");
            }

            Worst.Add((bytes, parts.ToString()));
            Worst.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
            if (Worst.Count > WorstFrames)
            {
                Worst.RemoveAt(Worst.Count - 1);
            }
        }

        // Cleared for uncounted frames too, or their intervals would show up under the next frame.
        FrameParts.Clear();
    }

    /// <summary>
    /// Undoes the index: cut 7 gives stage value 2 and the mark "|", the middle of that stage.
    /// </summary>
    private static string Name(int cut) => ((FrameStage)(cut / 3)) + (cut % 3 == 0 ? "<" : cut % 3 == 1 ? "|" : ">");

    private static void Print()
    {
        long frames = 0;
        for (int i = 0; i < Cuts; i++)
        {
            // Arrivals at the first cut of EndOfFrame, taken from its most frequent predecessor,
            // serve as the frame count.
            frames = Math.Max(frames, Counts[i, (int)FrameStage.EndOfFrame * 3]);
        }

        frames = Math.Max(frames, 1);
        // Turns summed ticks into milliseconds per frame: at 10,000,000 ticks a second and 600
        // frames, 6,000,000 ticks print as 1.000.
        double ms = 1000.0 / Stopwatch.Frequency / frames;
        for (int i = 0; i < Cuts; i++)
        {
            for (int j = 0; j < Cuts; j++)
            {
                if (Counts[i, j] > 0)
                {
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"probe {Name(i),-18} -> {Name(j),-18} {Ticks[i, j] * ms:0.000} ms/frame {Bytes[i, j] / (double)frames:0.0} B/frame ({Counts[i, j]}x)"));
                }
            }
        }

        foreach (var (_, parts) in Worst)
        {
            Console.Error.WriteLine(parts);
        }

        sampler?.Print();
        var physics = Engine.TryGetModule<PhysicsWorld>();
        if (physics is not null)
        {
            Console.Error.WriteLine("probe physics " + physics.Timings.Describe() + "; " + physics.DescribeWorld());
        }
    }

    /// <summary>The runtime's allocation samples (one about every 100 KB) counted by type.</summary>
    private sealed class TypeSampler : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Set by a field initializer, which runs before the base constructor; that constructor can
        /// already call OnEventSourceCreated and so let events in.
        /// </summary>
        private readonly Dictionary<string, int> counts = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload is null || e.PayloadNames is null)
            {
                return;
            }

            int i = e.PayloadNames.IndexOf("TypeName");
            string name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            // The samples cover all threads, unlike the byte counts in Cut, and can arrive while
            // another thread prints.
            lock (counts)
            {
                counts[name] = counts.GetValueOrDefault(name) + 1;
            }
        }

        public void Print()
        {
            lock (counts)
            {
                foreach (var pair in counts.OrderByDescending(p => p.Value))
                {
                    Console.Error.WriteLine($"probe alloc {pair.Value,5} {pair.Key}");
                }
            }
        }
    }

    private sealed class Early : IEngineModule
    {
        public int Order => int.MinValue;

        public void Run(FrameStage stage) => Cut(stage, 0);
    }

    private sealed class Mid : IEngineModule
    {
        public int Order => 150;

        public void Run(FrameStage stage) => Cut(stage, 1);
    }

    private sealed class Late : IEngineModule
    {
        public int Order => int.MaxValue;

        public void Run(FrameStage stage) => Cut(stage, 2);
    }
}
