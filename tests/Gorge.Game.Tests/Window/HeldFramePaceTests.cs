using Gorge.Platform.Raylib;

namespace Gorge.Game.Tests.Window;

/// <summary>
/// The frames the window presents nothing for while a switch waits keep the game's frame rate by waiting out the rest
/// of their length, all but the one whose end lets the new scene in, on a clock of the test's own.
/// </summary>
public sealed class HeldFramePaceTests
{
    private const long TicksPerSecond = 1_000_000;

    [Theory]
    [InlineData(true, true, 60, 5.0, 1000.0 / 60 - 5.0)]   // held, and so is the next: waits out the frame at 60 fps
    [InlineData(true, true, 30, 5.0, 1000.0 / 30 - 5.0)]   // ... at the game's own frame rate
    [InlineData(true, true, 0, 5.0, 1000.0 / 60 - 5.0)]    // ... at 60 when the game asks for none (uncapped)
    [InlineData(true, false, 60, 5.0, 0.0)]                // its end lets the new scene in: its first frame follows at once
    [InlineData(false, true, 60, 5.0, 0.0)]                // a frame presented in a hold (a rehearsal): the swap paced it
    [InlineData(true, true, 60, 20.0, 0.0)]                // a held frame that took longer than a frame waits no more
    public void A_held_frame_lasts_a_frame_unless_the_new_scene_comes_next(bool held, bool nextHeld, int targetFrameRate, double tookMs, double waitedMs)
    {
        long now = 0;
        var waits = new List<TimeSpan>();
        var pace = new HeldFramePace(() => now, TicksPerSecond, time =>
        {
            waits.Add(time);
            now += (long)(time.TotalSeconds * TicksPerSecond);
        });

        pace.FrameStarting();
        now += (long)(tookMs * TicksPerSecond / 1000);
        var waited = pace.FrameEnded(held, nextHeld, targetFrameRate);

        Assert.Equal(waitedMs, waited.TotalMilliseconds, 2);
        if (waitedMs > 0)
        {
            Assert.Equal(waited, Assert.Single(waits));
            Assert.Equal(0.0, pace.MillisecondsLeft(targetFrameRate), 2);
        }
        else
        {
            Assert.Empty(waits);
        }
    }

    [Fact]
    public void A_held_frame_gives_most_of_its_length_to_the_build_and_what_is_left_to_the_uploads()
    {
        long now = 0;
        var pace = new HeldFramePace(() => now, TicksPerSecond, _ => { });
        pace.FrameStarting();
        double frameMs = 1000.0 / 60;
        double build = HeldFramePace.BuildMilliseconds(60);
        Assert.InRange(build, frameMs / 2, frameMs * 0.9);
        Assert.Equal(build, HeldFramePace.BuildMilliseconds(0));

        now += (long)(build * TicksPerSecond / 1000);
        Assert.Equal(frameMs - build, pace.MillisecondsLeft(60), 2);
        now += TicksPerSecond;
        Assert.Equal(0.0, pace.MillisecondsLeft(60));
    }
}
