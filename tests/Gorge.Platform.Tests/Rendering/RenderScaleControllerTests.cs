using Gorge.Platform.Rendering;

namespace Gorge.Platform.Tests.Rendering;

public sealed class RenderScaleControllerTests
{
    /// <summary>
    /// A frame costs <paramref name="fixedMs"/> plus <paramref name="fullPixelsMs"/> times the square of the
    /// scale; a capped window never shows a frame shorter than the budget. After 20 seconds at 60 fps, over
    /// the next 20 the scale stays within a step or two of the highest that holds the frame rate, and the
    /// tries above it cost few frames.
    /// </summary>
    [Theory]
    [InlineData(2f, 8f, false)] // light: stays sharp
    [InlineData(2f, 30f, false)] // about twice the pixel budget
    [InlineData(2f, 60f, false)] // too heavy even at the floor: the floor
    [InlineData(2f, 30f, true)] // the same behind a frame cap
    [InlineData(5f, 18f, true)]
    public void Settles_near_the_highest_scale_that_holds_the_frame_rate(float fixedMs, float fullPixelsMs, bool capped)
    {
        const float budgetMs = 1000f / 60f;
        float ideal = Math.Clamp(MathF.Sqrt(MathF.Max(0f, (budgetMs * 1.1f) - fixedMs) / fullPixelsMs), RenderScaleController.Floor, 1f);
        var controller = new RenderScaleController();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            controller.Observe(FrameSeconds(controller.Scale, fixedMs, fullPixelsMs, capped), 60);
        }

        int missed = 0;
        const int Frames = 60 * 20;
        for (int frame = 0; frame < Frames; frame++)
        {
            Assert.InRange(controller.Scale, ideal - 0.15f, ideal + 0.06f);
            float seconds = FrameSeconds(controller.Scale, fixedMs, fullPixelsMs, capped);
            missed += seconds * 1000f > budgetMs * 1.1f && controller.Scale > RenderScaleController.Floor + 0.01f ? 1 : 0;
            controller.Observe(seconds, 60);
        }

        Assert.True(missed < Frames / 10, $"{missed} of {Frames} frames over the budget");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Comes_back_to_full_resolution_when_the_load_goes(bool capped)
    {
        var controller = new RenderScaleController();
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            controller.Observe(FrameSeconds(controller.Scale, 2f, 40f, capped), 60);
        }

        Assert.True(controller.Scale < 0.8f);
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            controller.Observe(FrameSeconds(controller.Scale, 2f, 6f, capped), 60);
        }

        Assert.Equal(1f, controller.Scale);
    }

    [Fact]
    public void A_single_long_frame_moves_nothing()
    {
        var controller = new RenderScaleController();
        for (int frame = 0; frame < 600; frame++)
        {
            controller.Observe(frame % 100 == 50 ? 0.4f : 0.01f, 60);
        }

        Assert.Equal(1f, controller.Scale);
    }

    [Fact]
    public void A_fixed_scale_holds_whatever_the_frames_cost()
    {
        var controller = new RenderScaleController(0.7f);
        for (int frame = 0; frame < 600; frame++)
        {
            controller.Observe(0.2f, 60);
        }

        Assert.True(controller.IsFixed);
        Assert.Equal(0.7f, controller.Scale);
        Assert.Equal(0.25f, new RenderScaleController(0.01f).Scale);
        Assert.Equal(1f, new RenderScaleController(3f).Scale);
    }

    private static float FrameSeconds(float scale, float fixedMs, float fullPixelsMs, bool capped)
    {
        float ms = fixedMs + (fullPixelsMs * scale * scale);
        return (capped ? MathF.Max(ms, 1000f / 60f) : ms) / 1000f;
    }
}
