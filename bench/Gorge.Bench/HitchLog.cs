using System.Globalization;
using Gorge.Game.Frame;
using Gorge.Platform.Raylib.Rendering;

namespace Gorge.Bench;

/// <summary>
/// Every window frame over 50 ms with what it did, to tell where a hitch comes from: the drawing's parts, meshes
/// copied to the GPU, methods the runtime compiled on the main thread and the time it spent on them, garbage collections and their pauses, the scene
/// and the panel in front. Kept in a fixed array so that logging allocates nothing while the run is measured.
/// </summary>
internal sealed class HitchLog
{
    private const double HitchMilliseconds = 50.0;

    private readonly Entry[] entries;
    private int count;
    private int dropped;
    private long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
    private TimeSpan compileTimeBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    private int gen0Before = GC.CollectionCount(0);
    private int gen1Before = GC.CollectionCount(1);
    private int gen2Before = GC.CollectionCount(2);
    private TimeSpan pausedBefore = GC.GetTotalPauseDuration();

    private readonly int[] collections = new int[3];
    private readonly double[] longestPause = new double[3];

    /// <summary>A log that keeps up to <paramref name="capacity"/> hitches; 0 keeps none and costs nothing.</summary>
    public HitchLog(int capacity) => entries = new Entry[capacity];

    private float scaleBefore = 1f;

    private readonly record struct Entry(int Frame, double Ms, RenderStats Stats, float ScaleBefore, long Compiled, double CompileMs, int Gen0, int Gen1, int Gen2, double PausedMs, bool InCity, string? Panel);

    /// <summary>Looks at one frame just drawn, <paramref name="ms"/> long from swap to swap.</summary>
    public void Observe(int frame, double ms, RenderStats stats)
    {
        if (entries.Length == 0)
        {
            return;
        }

        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var compileTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        if (gen0 != gen0Before)
        {
            // The last collection's own pause and generation; frames with two collections see only the later one.
            var last = GC.GetGCMemoryInfo(GCKind.Any);
            double pause = last.PauseDurations.Length > 0 ? last.PauseDurations[0].TotalMilliseconds : 0;
            collections[Math.Clamp(last.Generation, 0, 2)]++;
            longestPause[Math.Clamp(last.Generation, 0, 2)] = Math.Max(longestPause[Math.Clamp(last.Generation, 0, 2)], pause);
        }

        if (ms > HitchMilliseconds)
        {
            if (count < entries.Length)
            {
                entries[count++] = new Entry(frame, ms, stats, scaleBefore, compiled - compiledBefore, (compileTime - compileTimeBefore).TotalMilliseconds,
                    gen0 - gen0Before, gen1 - gen1Before, gen2 - gen2Before, (paused - pausedBefore).TotalMilliseconds, GameSession.InCity, GameSession.TopPanelName);
            }
            else
            {
                dropped++;
            }
        }

        scaleBefore = stats.RenderScale;
        compiledBefore = compiled;
        compileTimeBefore = compileTime;
        gen0Before = gen0;
        gen1Before = gen1;
        gen2Before = gen2;
        pausedBefore = paused;
    }

    public void Print()
    {
        if (entries.Length == 0)
        {
            return;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window collections: gen0 {collections[0]} (longest pause {longestPause[0]:0.0} ms), gen1 {collections[1]} ({longestPause[1]:0.0} ms), gen2 {collections[2]} ({longestPause[2]:0.0} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window hitches: {count + dropped} frames over {HitchMilliseconds:0} ms"));
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            var s = e.Stats;
            double game = e.Ms - s.SceneMs - s.UiMs - s.PixelMs;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  frame {e.Frame}: {e.Ms:0.0} ms ({(e.InCity ? "city" : "loading")}, panel {e.Panel ?? "-"}): game {game:0.0}, scene calls {s.SceneMs:0.0}, pixels and swap {s.PixelMs:0.0}, ui {s.UiMs:0.0}, render scale {s.RenderScale:0.00} (after {e.ScaleBefore:0.00}); uploads {s.Uploads} in {s.UploadMs:0.0} ms; compiled {e.Compiled} methods in {e.CompileMs:0.0} ms; collections {e.Gen0}/{e.Gen1}/{e.Gen2} pausing {e.PausedMs:0.0} ms"));
        }
    }
}
