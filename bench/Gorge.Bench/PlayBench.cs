using System.Globalization;
using Gorge.Game.DevTools;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Scenes;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge.Bench;

/// <summary>
/// The headless bot run, for finding what allocates in play: <c>play [--frames 120000] [--seed 1]</c> plays the game
/// from a fresh save kept in a throwaway folder (so the store writes to a file, as in the shipped game), with the
/// autoplay bot and without a window, and counts what each frame allocates on the game thread, leaving out what
/// the run report leaves out (see <see cref="PlayAllocation"/>). It prints the frames that allocated
/// the most and, last, <c>play: frames=.. seed=.. alloc_bytes_per_frame=.. allocating_frames=.. allocated_bytes=..</c>.
/// With GORGE_PROBE=1 the probe adds the bytes by engine stage, over the measured frames and for each of the worst frames.
/// </summary>
public static class PlayBench
{
    private const int WorstShown = 20;

    /// <summary>Raised when the first settle is over and the measured frames begin (for allocation probes).</summary>
    public static event Action? MeasureStarted;

    /// <summary>Raised after every frame with its index and the bytes it allocated, or -1 when it is not counted (for allocation probes).</summary>
    public static event Action<int, long>? FrameStepped;

    public static int Run(string[] args)
    {
        int frames = BenchOptions.Int(args, "--frames", 120_000);
        int seed = BenchOptions.Int(args, "--seed", 1);
        return ThrowawaySave.Run("play", store => Measure(frames, seed, store));
    }

    private static int Measure(int frames, int seed, PersistentStore store)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, Store = store, RethrowExceptions = false });
        PlayAllocation.Prepare();
        var bot = new AutoplayBot(host.Input, seed);
        var worst = new List<(long Bytes, int Frame, float GameTime)>();
        int frame = 0;
        int settledFrom = PlayAllocation.SettleFrames;
        bool measuring = false;
        long total = 0;
        long counted = 0;
        int allocating = 0;
        Action<Scene> loaded = _ => settledFrom = frame + PlayAllocation.SettleFrames;
        Func<long> measuredStep = () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        };
        SceneManager.sceneLoaded += loaded;
        GameSession.Start();
        CodeWarmUp.Wait(TimeSpan.FromSeconds(10));
        for (; frame < frames; frame++)
        {
            if (!measuring && frame >= settledFrom)
            {
                measuring = true;
                MeasureStarted?.Invoke();
            }

            bot.BeforeFrame();
            long bytes = PlayAllocation.OfFrame(measuredStep);

            // A frame that loaded a scene moved settledFrom past itself.
            if (frame < settledFrom)
            {
                FrameStepped?.Invoke(frame, -1);
                continue;
            }

            FrameStepped?.Invoke(frame, bytes);
            counted++;
            total += bytes;
            if (bytes > 0)
            {
                allocating++;
                Keep(worst, (bytes, frame, Time.time));
            }
        }

        SceneManager.sceneLoaded -= loaded;
        store.Flush();
        worst.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        foreach (var (bytes, at, gameTime) in worst)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"play frame {at}: {bytes} bytes (game time {gameTime:0.0} s)"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"play: frames={frames} seed={seed} alloc_bytes_per_frame={(counted == 0 ? 0 : total / counted)} allocating_frames={allocating} allocated_bytes={total}"));
        return Engine.ExceptionCount > 0 ? 1 : 0;
    }

    /// <summary>Keeps the <see cref="WorstShown"/> largest entries.</summary>
    private static void Keep(List<(long Bytes, int Frame, float GameTime)> worst, (long Bytes, int Frame, float GameTime) entry)
    {
        if (worst.Count < WorstShown)
        {
            worst.Add(entry);
            return;
        }

        int smallest = 0;
        for (int i = 1; i < worst.Count; i++)
        {
            if (worst[i].Bytes < worst[smallest].Bytes)
            {
                smallest = i;
            }
        }

        if (entry.Bytes > worst[smallest].Bytes)
        {
            worst[smallest] = entry;
        }
    }
}
