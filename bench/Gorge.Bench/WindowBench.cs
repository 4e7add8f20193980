using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Gorge.Game.DevTools;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Raylib;
using Gorge.Platform.Raylib.Gpu;
using Gorge.Platform.Raylib.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Bench;

/// <summary>
/// The real game in the real window, as a player feels it: <c>window --size WxH --frames N [--warmup N]
/// [--seed N]</c> starts the game from a fresh save in a throwaway data folder, lets the autoplay bot play
/// (loading, the city, deaths and "Again") with no frame cap, and times every frame from one buffer swap to
/// the next. The first line describes the warm-up (the loading and the first seconds of play, where compiling
/// and the switch into the city show); the last line is the measured frames after it:
/// <c>window: size=WxH fps=.. p99_ms=.. hitches_over_50ms=.. alloc_bytes_per_frame=.. draw_calls=.. render_scale=..</c>
/// (the scene's mean fraction of the window's resolution: adapted to hold 60 fps unless <c>--render-scale</c> fixes it).
/// A line before it times the scene switches: <c>window switch: switch_ms=.. first_city_ms=.. reloads=.. reload_max_ms=..</c>
/// (the frame that swapped the city in and the first frame drawn of it, for the switch from the loading scene; the longer
/// of those two frames for every reload after "Again"; the longest frame from the game-over panel's opening to the first
/// frame of the next city, the longest wait from the tap on "Again" to the frame that switched, and the most frames a
/// reload held, presenting nothing, in that wait; then the frames the
/// switches happened at, to place the hitches listed). The line of the frame's parts ends with the processor time all
/// the process's threads spent a measured frame (the GL driver's drawing threads too): a measure of the work that the
/// machine's load swings less than the frame's wall-clock time.
/// <c>--pass-probe</c> also times the scene's passes one by one (GL made to finish around each, which slows
/// the frame) and prints, before the last line, each pass's mean time and what it drew.
/// <c>--kill-after S</c> deals the creature a fatal hit S seconds after each entry into the city, so that the bot
/// meets the game-over panel and taps "Again" within a short run. <c>--hitches</c> lists every frame over 50 ms with
/// what it did (mesh uploads, code compiled, collections, the panel in front), then every garbage collection as the
/// runtime tells it. <c>--leave-collections</c> leaves the collections to the runtime while a scene is built in the
/// background, to compare. <c>--build-ms X</c> gives a background build X milliseconds a frame (6 by default): a small
/// value builds the next city behind the game-over panel more slowly than the bot taps "Again", so that the frames held
/// until it is ready show.
/// </summary>
public static class WindowBench
{
    private const double HitchMilliseconds = 50.0;
    private const double WarmStartSeconds = 30.0;

    /// <summary>Raised when the warm-up is over and the measured frames begin (for allocation probes).</summary>
    public static event Action? MeasureStarted;

    public static int Run(string[] args)
    {
        int width = 540;
        int height = 960;
        if (BenchOptions.Text(args, "--size") is { } size && !TryParseSize(size, out width, out height))
        {
            Console.Error.WriteLine($"window: --size takes WIDTHxHEIGHT, e.g. 540x960, not '{size}'");
            return 2;
        }

        int frames = BenchOptions.Int(args, "--frames", 1800);
        int warmup = BenchOptions.Int(args, "--warmup", 600);
        int seed = BenchOptions.Int(args, "--seed", 1);
        float? renderScale = BenchOptions.Float(args, "--render-scale");
        var probe = args.Contains("--pass-probe") ? new PassProbe() : null;
        float? killAfter = BenchOptions.Float(args, "--kill-after");
        bool listHitches = args.Contains("--hitches");
        bool leaveCollections = args.Contains("--leave-collections");
        double? buildMs = BenchOptions.Float(args, "--build-ms");

        return ThrowawaySave.Run("window", _ =>
        {
            SceneRenderer.Probe = probe;
            try
            {
                return Measure(width, height, warmup, frames, seed, renderScale, killAfter, listHitches, leaveCollections, buildMs);
            }
            finally
            {
                SceneRenderer.Probe = null;
            }
        });
    }

    private static int Measure(int width, int height, int warmup, int frames, int seed, float? renderScale, float? killAfter, bool listHitches, bool leaveCollections, double? buildMs)
    {
        var hitchLog = new HitchLog(listHitches ? 256 : 0);
        using var gcLog = listHitches ? new GcEventLog() : null;
        long cityEntered = 0;
        var warmupMs = new double[Math.Max(1, warmup)];
        var measuredMs = new double[Math.Max(1, frames)];
        var playSeconds = new double[warmup + frames];
        var allMs = new double[warmup + frames];
        AutoplayBot? bot = null;
        int drawn = 0;
        long last = 0;
        long playStart = 0;
        long allocatedAtStart = 0;
        long allocatedAtEnd = 0;
        TimeSpan cpuAtStart = default, cpuAtEnd = default;
        long drawCallSum = 0;
        double scaleSum = 0, sceneMsSum = 0, uiMsSum = 0, pixelMsSum = 0;
        long drawAllocated = 0;
        int warmupUploads = 0, measuredUploads = 0;
        double warmupUploadMs = 0, measuredUploadMs = 0, longestUploadFrameMs = 0;
        var switchFrames = new List<int>();

        // For each reload: the frame the game-over panel opened, and the frame of the tap on "Again" (the first without it).
        var reloadSpans = new List<(int Shown, int Tapped, int Switched)>();
        int endShown = -1, againTapped = -1;
        Action<Gorge.Platform.Scenes.Scene> loaded = scene =>
        {
            if (scene.name == Gorge.Game.Content.GameContent.MainSceneName)
            {
                switchFrames.Add(drawn);
                if (endShown >= 0)
                {
                    reloadSpans.Add((endShown, againTapped < 0 ? drawn : againTapped, drawn));
                }

                endShown = againTapped = -1;

                // A reload keeps the game in the city: the time to the next fatal hit starts again here.
                cityEntered = 0;
            }
        };
        // When each frame ended and what it showed, to place the collections the runtime reports later.
        var frameEnds = new long[warmup + frames];
        var held = new bool[warmup + frames];
        var frameShows = new string?[warmup + frames];
        int exit = RaylibHost.Run(new RaylibHostOptions
        {
            WarmUp = [typeof(GameSession).Assembly],
            Title = "Gorge window bench",
            Width = width,
            Height = height,
            Frames = warmup + frames,
            Uncapped = true,
            RenderScale = renderScale,
            Start = () =>
            {
                GameRandom.InitState(seed);
                var scripted = new ScriptedInput();
                Engine.InputBackend = scripted;
                bot = new AutoplayBot(scripted, seed);
                bot.BeforeFrame();
                GameSession.Start();

                // After the host's engine reset, which clears the listeners and sets the window's way of building.
                Gorge.Platform.Scenes.SceneManager.sceneLoaded += loaded;
                Gorge.Platform.Scenes.SceneManager.collectWhileBuilding &= !leaveCollections;
                if (buildMs is { } ms) Gorge.Platform.Scenes.SceneManager.backgroundBuildMillisecondsPerFrame = ms;
                last = Stopwatch.GetTimestamp();
            },
            FrameDrawn = stats =>
            {
                long now = Stopwatch.GetTimestamp();
                double ms = (now - last) * 1000.0 / Stopwatch.Frequency;
                last = now;
                if (playStart == 0 && GameSession.InCity)
                {
                    playStart = now;
                }

                hitchLog.Observe(drawn, ms, stats);
                if (gcLog is not null)
                {
                    frameEnds[drawn] = DateTime.UtcNow.Ticks;
                    frameShows[drawn] = GameSession.InCity ? GameSession.TopPanelName ?? "city" : "loading";
                }

                bool endPanel = GameSession.TopPanelName == Gorge.Game.UI.EndPanel.name;
                if (endPanel && endShown < 0)
                {
                    endShown = drawn;
                }
                else if (endShown >= 0 && againTapped < 0 && (stats.Held || !endPanel))
                {
                    // The frames after the tap present nothing and leave the panel on screen: the tap was the frame before the first of them.
                    againTapped = stats.Held ? drawn - 1 : drawn;
                }

                held[drawn] = stats.Held;

                if (!GameSession.InCity)
                {
                    cityEntered = 0;
                }
                else if (cityEntered == 0)
                {
                    cityEntered = now;
                }
                else if (killAfter is { } seconds && (now - cityEntered) >= seconds * Stopwatch.Frequency
                    && GameSession.Player is { IsActive: true, blood: > 0 } player)
                {
                    player.HitPlayer(player.blood);
                }

                allMs[drawn] = ms;
                playSeconds[drawn] = playStart == 0 ? -1 : (now - playStart) / (double)Stopwatch.Frequency;
                longestUploadFrameMs = Math.Max(longestUploadFrameMs, stats.UploadMs);
                if (drawn < warmup)
                {
                    warmupMs[drawn] = ms;
                    warmupUploads += stats.Uploads;
                    warmupUploadMs += stats.UploadMs;
                }
                else if (drawn - warmup < frames)
                {
                    measuredMs[drawn - warmup] = ms;
                    drawCallSum += stats.DrawCalls + stats.UiDrawCalls;
                    scaleSum += stats.RenderScale;
                    sceneMsSum += stats.SceneMs;
                    uiMsSum += stats.UiMs;
                    pixelMsSum += stats.PixelMs;
                    drawAllocated += stats.AllocatedBytes;
                    measuredUploads += stats.Uploads;
                    measuredUploadMs += stats.UploadMs;
                    allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                    cpuAtEnd = Environment.CpuUsage.TotalTime;
                }

                drawn++;
                if (drawn == warmup)
                {
                    SceneRenderer.Probe?.Reset();
                    MeasureStarted?.Invoke();
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    cpuAtStart = Environment.CpuUsage.TotalTime;
                }

                bot?.BeforeFrame();
            },
        });
        if (exit != 0)
        {
            return exit;
        }

        int measured = Math.Min(frames, drawn - warmup);
        if (measured <= 0)
        {
            Console.Error.WriteLine("window: the window closed before any frame was measured");
            return 1;
        }

        var steady = measuredMs.AsSpan(0, measured);
        var early = warmupMs.AsSpan(0, Math.Min(warmup, drawn));
        double steadyMedian = Percentile(steady, 0.5);
        double earlyMedian = Percentile(early, 0.5);
        double total = 0;
        int hitches = 0;
        foreach (double ms in steady)
        {
            total += ms;
            hitches += ms > HitchMilliseconds ? 1 : 0;
        }

        double FrameMs(int index) => index < warmup ? warmupMs[index] : index - warmup < measured ? measuredMs[index - warmup] : 0;
        if (switchFrames.Count > 0)
        {
            double reloadMax = 0;
            for (int i = 1; i < switchFrames.Count; i++)
            {
                reloadMax = Math.Max(reloadMax, Math.Max(FrameMs(switchFrames[i]), FrameMs(switchFrames[i] + 1)));
            }

            // Every frame from the game-over panel to the first frame of the next city, and the wait after the tap.
            double spanMax = 0, waitMax = 0;
            int heldMax = 0;
            foreach (var (shown, tapped, switched) in reloadSpans)
            {
                double wait = 0;
                int heldFrames = 0;
                for (int f = shown; f <= switched + 1; f++)
                {
                    spanMax = Math.Max(spanMax, FrameMs(f));
                    wait += f > tapped && f <= switched ? FrameMs(f) : 0;
                    heldFrames += f < held.Length && held[f] ? 1 : 0;
                }

                waitMax = Math.Max(waitMax, wait);
                heldMax = Math.Max(heldMax, heldFrames);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window switch: switch_ms={FrameMs(switchFrames[0]):0.0} first_city_ms={FrameMs(switchFrames[0] + 1):0.0} reloads={switchFrames.Count - 1} reload_max_ms={reloadMax:0.0} reload_span_max_ms={spanMax:0.0} reload_wait_max_ms={waitMax:0.0} reload_held_frames_max={heldMax} at_frames={string.Join(',', switchFrames)}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window warm-up: frames={early.Length} median_ms={earlyMedian:0.00} max_ms={Max(early):0.0} hitches_over_50ms={Count(early, HitchMilliseconds)} median_vs_steady={earlyMedian / steadyMedian:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window mesh uploads: warm-up {warmupUploads} in {warmupUploadMs:0.0} ms, measured {measuredUploads} in {measuredUploadMs:0.0} ms, longest in one frame {longestUploadFrameMs:0.0} ms"));
        Console.WriteLine(WarmStart(allMs.AsSpan(0, drawn), playSeconds.AsSpan(0, drawn), warmup));
        hitchLog.Print();
        gcLog?.Print(at =>
        {
            int f = 0;
            while (f < drawn && frameEnds[f] < at.ToUniversalTime().Ticks)
            {
                f++;
            }

            return $"frame {f} ({(f < drawn ? frameShows[f] : "-")}, {(f < drawn ? allMs[f] : 0):0.0} ms)";
        });
        double frameMean = total / measured;
        double sceneMs = sceneMsSum / measured, uiMs = uiMsSum / measured, pixelMs = pixelMsSum / measured;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window parts (mean ms): frame={frameMean:0.00} game={frameMean - sceneMs - uiMs - pixelMs:0.00} scene_calls={sceneMs:0.00} pixels_and_swap={pixelMs:0.00} ui={uiMs:0.00} cpu_ms_all_threads={(cpuAtEnd - cpuAtStart).TotalMilliseconds / measured:0.00}; drawing allocated {drawAllocated / (double)measured:0.0} bytes a frame"));
        if (SceneRenderer.Probe is { } probe)
        {
            Console.WriteLine(probe.Report());
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window: size={width}x{height} fps={measured / (total / 1000.0):0.0} p99_ms={Percentile(steady, 0.99):0.00} hitches_over_50ms={hitches} alloc_bytes_per_frame={(allocatedAtEnd - allocatedAtStart) / measured} draw_calls={drawCallSum / (double)measured:0} render_scale={scaleSum / measured:0.00}"));
        return 0;
    }

    /// <summary>
    /// The median frame of the first 30 seconds in the city against the median of the measured frames after
    /// them (or of all measured frames when the run is shorter): what compiling and first uses cost.
    /// </summary>
    private static string WarmStart(ReadOnlySpan<double> ms, ReadOnlySpan<double> playSeconds, int warmup)
    {
        var first = new List<double>();
        var later = new List<double>();
        var measured = new List<double>();
        for (int i = 0; i < ms.Length; i++)
        {
            if (playSeconds[i] < 0)
            {
                continue;
            }

            if (playSeconds[i] < WarmStartSeconds)
            {
                first.Add(ms[i]);
            }
            else if (i >= warmup)
            {
                later.Add(ms[i]);
            }

            if (i >= warmup)
            {
                measured.Add(ms[i]);
            }
        }

        if (first.Count == 0 || measured.Count == 0)
        {
            return "window warm start: the city was not reached";
        }

        var steady = later.Count > 0 ? later : measured;
        double firstMedian = Percentile(CollectionsMarshal.AsSpan(first), 0.5);
        double steadyMedian = Percentile(CollectionsMarshal.AsSpan(steady), 0.5);
        return string.Create(CultureInfo.InvariantCulture,
            $"window warm start: first_30s_frames={first.Count} first_30s_median_ms={firstMedian:0.00} steady_median_ms={steadyMedian:0.00} ratio={firstMedian / steadyMedian:0.00}{(later.Count > 0 ? "" : " (steady: all measured frames; run longer for frames after the first 30 s)")}");
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 64 && height >= 64;
    }

    private static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.IsEmpty)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static double Max(ReadOnlySpan<double> values)
    {
        double max = 0;
        foreach (double v in values)
        {
            max = Math.Max(max, v);
        }

        return max;
    }

    private static int Count(ReadOnlySpan<double> values, double over)
    {
        int n = 0;
        foreach (double v in values)
        {
            n += v > over ? 1 : 0;
        }

        return n;
    }
}
