using System.Diagnostics;
using System.Globalization;
using Gorge.Platform.Core;
using Gorge.Platform.Raylib;

namespace Gorge.Bench;

/// <summary>
/// The renderer's frame rate in the real window: 2,000 objects over a 200 x 200 city sharing ten
/// low-poly meshes, one shadow-casting light, a follow camera gliding over the streets, and 200 UI
/// elements, at 540 x 960 with no frame cap (<c>--frames N --warmup N --screenshot FILE</c>). Prints <c>draw: fps=.. draw_calls=.. objects=2000</c>.
/// </summary>
public static class DrawBench
{
    public static int Run(string[] args)
    {
        int warmup = BenchOptions.Int(args, "--warmup", 60);
        int frames = BenchOptions.Int(args, "--frames", 300);
        string? screenshot = BenchOptions.Text(args, "--screenshot");

        var clock = new Stopwatch();
        int drawn = 0;
        int maxDrawCalls = 0;
        long drawCallSum = 0;
        long allocatedAtStart = 0, allocatedAtEnd = 0;
        int objects = 0;
        int exit = RaylibHost.Run(new RaylibHostOptions
        {
            Title = "Gorge draw bench",
            Width = 540,
            Height = 960,
            Frames = warmup + frames,
            Uncapped = true,
            ScreenshotPath = screenshot,
            Start = () => Engine.LoadSceneNow("DrawBench", _ => objects = DrawBenchScene.Build()),
            FrameDrawn = stats =>
            {
                drawn++;
                if (drawn == warmup)
                {
                    clock.Restart();
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                }

                if (drawn <= warmup) return;
                allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                int calls = stats.DrawCalls + stats.UiDrawCalls;
                maxDrawCalls = Math.Max(maxDrawCalls, calls);
                drawCallSum += calls;
            },
        });
        if (exit != 0) return exit;

        clock.Stop();
        int measured = drawn - warmup;
        if (measured <= 0)
        {
            Console.Error.WriteLine("draw: the window closed before any frame was measured");
            return 1;
        }

        double fps = measured / clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw: mean_draw_calls={drawCallSum / (double)measured:0.0} frames={measured} alloc_bytes_per_frame={(allocatedAtEnd - allocatedAtStart) / Math.Max(1, measured - 1)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw: fps={fps:0.0} draw_calls={maxDrawCalls} objects={objects}"));
        return 0;
    }
}
