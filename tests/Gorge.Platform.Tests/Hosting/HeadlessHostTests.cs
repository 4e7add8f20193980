/*
 * Checks that a headless host takes its frame length from its options, and that the constructor
 * refuses a length that is zero, negative, NaN or infinite.
 */
using Gorge.Platform.Hosting;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Frames_last_the_seconds_the_options_ask_for()
    {
        var host = new HeadlessHost(new HeadlessOptions { DeltaTime = 0.05f });
        host.BuildScene("empty", _ => { });

        host.StepSeconds(1f);

        Assert.Equal(0.05f, host.DeltaTime);
        // At 0.05 s a frame, one second is 20 frames; their float sum need not be exactly 1, so
        // three decimals are enough.
        Assert.Equal(1f, Time.time, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_length_that_cannot_step_time_is_refused(float seconds)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(new HeadlessOptions { DeltaTime = seconds }));

        Assert.Contains("positive, finite", error.Message);
    }
}
