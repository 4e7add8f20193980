using System.Diagnostics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Raylib;

/// <summary>
/// Gives the frames the window presents nothing for (from the one that asks for a switch until the new scene's first)
/// the length of a frame at the game's frame rate. No buffer swap waits for them, so the loop would run them back to
/// back, taking the processor from the threads the hold waits for and reading the window's events thousands of times a
/// second. A held frame spends its length on the new scene's build and uploads, which have it all to themselves, and
/// when the next frame is held too, waits out what is left of it; the one whose end lets the new scene in does not
/// wait, so that the new scene's first frame follows at once.
/// </summary>
internal sealed class HeldFramePace
{
    /// <summary>The frame rate held frames keep when the game asks for none.</summary>
    public const int DefaultFrameRate = 60;

    // The build's steps stop short of the whole frame: the collection after them and the uploads take the rest.
    private const double BuildShare = 0.75;

    private readonly Func<long> clock;
    private readonly long ticksPerSecond;
    private readonly Action<TimeSpan> wait;
    private long frameStart;

    /// <param name="clock">The time now, in ticks.</param>
    /// <param name="ticksPerSecond">The clock's ticks in a second.</param>
    /// <param name="wait">Blocks for up to the time given, without spinning; it may end early when what the hold waits for is done.</param>
    public HeldFramePace(Func<long> clock, long ticksPerSecond, Action<TimeSpan> wait)
    {
        this.clock = clock;
        this.ticksPerSecond = ticksPerSecond;
        this.wait = wait;
    }

    /// <summary>The window's pace: the stopwatch, and a wait that the code warm-up's end cuts short.</summary>
    public static HeldFramePace ForWindow() => new(Stopwatch.GetTimestamp, Stopwatch.Frequency, WaitForWarmUpOrSleep);

    /// <summary>Notes the start of a frame.</summary>
    public void FrameStarting() => frameStart = clock();

    /// <summary>What a held frame gives the new scene's build steps, in milliseconds: most of a frame at <paramref name="targetFrameRate"/>.</summary>
    public static double BuildMilliseconds(int targetFrameRate) => BuildShare * 1000.0 / FrameRate(targetFrameRate);

    /// <summary>Milliseconds left of the frame started last, at <paramref name="targetFrameRate"/>; 0 once it has lasted that long.</summary>
    public double MillisecondsLeft(int targetFrameRate) => Math.Max(0, TicksLeft(targetFrameRate)) * 1000.0 / ticksPerSecond;

    /// <summary>
    /// Ends a frame: when it was <paramref name="held"/> and the next one is held as well, waits until it has lasted a
    /// frame at <paramref name="targetFrameRate"/> (<see cref="DefaultFrameRate"/> when 0 or less). Returns the time it
    /// set out to wait.
    /// </summary>
    public TimeSpan FrameEnded(bool held, bool nextHeld, int targetFrameRate)
    {
        if (!held || !nextHeld) return TimeSpan.Zero;
        long rest = TicksLeft(targetFrameRate);
        if (rest <= 0) return TimeSpan.Zero;
        var time = TimeSpan.FromSeconds(rest / (double)ticksPerSecond);
        wait(time);
        return time;
    }

    private long TicksLeft(int targetFrameRate) => frameStart + (ticksPerSecond / FrameRate(targetFrameRate)) - clock();

    private static int FrameRate(int targetFrameRate) => targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;

    private static void WaitForWarmUpOrSleep(TimeSpan time)
    {
        // The code warm-up is what a hold waits on longest: its threads' end wakes the wait, and the hold ends in the
        // next frame rather than a frame's length later.
        if (CodeWarmUp.IsRunning)
        {
            CodeWarmUp.Wait(time);
            return;
        }

        // Meant: a held frame shows nothing and runs no game, and its wait is what keeps its pace.
#pragma warning disable RS0030
        Thread.Sleep(time);
#pragma warning restore RS0030
    }
}
