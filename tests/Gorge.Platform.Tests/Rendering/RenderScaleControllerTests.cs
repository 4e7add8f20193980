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
            Observe(controller, fixedMs, fullPixelsMs, capped);
        }

        int missed = 0;
        const int Frames = 60 * 20;
        for (int frame = 0; frame < Frames; frame++)
        {
            Assert.InRange(controller.Scale, ideal - 0.15f, ideal + 0.06f);
            float seconds = Observe(controller, fixedMs, fullPixelsMs, capped);
            missed += seconds * 1000f > budgetMs * 1.1f && controller.Scale > RenderScaleController.Floor + 0.01f ? 1 : 0;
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
            Observe(controller, 2f, 40f, capped);
        }

        Assert.True(controller.Scale < 0.8f);
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            Observe(controller, 2f, 6f, capped);
        }

        Assert.Equal(1f, controller.Scale);
    }

    [Fact]
    public void A_single_long_frame_moves_nothing()
    {
        var controller = new RenderScaleController();
        for (int frame = 0; frame < 600; frame++)
        {
            float seconds = frame % 100 == 50 ? 0.4f : 0.01f;
            controller.Observe(seconds, seconds, 60);
        }

        Assert.Equal(1f, controller.Scale);
    }

    [Fact]
    public void A_fixed_scale_holds_whatever_the_frames_cost()
    {
        var controller = new RenderScaleController(0.7f);
        for (int frame = 0; frame < 600; frame++)
        {
            controller.Observe(0.2f, 0.2f, 60);
        }

        Assert.True(controller.IsFixed);
        Assert.Equal(0.7f, controller.Scale);
        Assert.Equal(0.25f, new RenderScaleController(0.01f).Scale);
        Assert.Equal(1f, new RenderScaleController(3f).Scale);
    }

    /// <summary>
    /// A frame where the game and the draw calls take <paramref name="otherMs"/> (the window still waits
    /// <paramref name="fixedPixelMs"/> for a swap that does not shrink with the scale) and the pixels
    /// <paramref name="fullPixelsMs"/> times the square of the scale: a long game frame, not a pixel-bound one,
    /// leaves the scale where it is, and one that became so after the pixels were cut wins the sharpness back.
    /// </summary>
    [Theory]
    [InlineData(25f, 1f, 2f, 1f, 1f)] // the game logic misses the budget: stays sharp
    [InlineData(25f, 1f, 2f, 0.5f, 1f)] // ... and climbs back from the floor
    [InlineData(16f, 2f, 2f, 1f, 1f)] // a fifth of the frame is pixels: blurring would not fit it
    [InlineData(12f, 2f, 40f, 1f, 0.5f)] // both heavy and the pixels most of it: down to the floor
    public void Lowers_the_scale_only_where_the_pixels_are_the_cost(float otherMs, float fixedPixelMs, float fullPixelsMs, float start, float expected)
    {
        var controller = new RenderScaleController();
        for (int frame = 0; start < 1f && controller.Scale > start; frame++)
        {
            // Heavy pixels first, to bring the scale down to where the case starts.
            Observe(controller, 0f, 200f, capped: false);
        }

        for (int frame = 0; frame < 60 * 60; frame++)
        {
            float ms = otherMs + fixedPixelMs + (fullPixelsMs * controller.Scale * controller.Scale);
            controller.Observe(ms / 1000f, (fixedPixelMs + (fullPixelsMs * controller.Scale * controller.Scale)) / 1000f, 60);
        }

        Assert.Equal(expected, controller.Scale, 0.03f);
    }

    /// <summary>
    /// One frame of <paramref name="fixedMs"/> plus pixels that go with the square of the scale; behind a cap the
    /// window waits out the rest of the budget in the swap, which the host counts with the pixels. Returns the
    /// frame's seconds.
    /// </summary>
    private static float Observe(RenderScaleController controller, float fixedMs, float fullPixelsMs, bool capped)
    {
        float scale = controller.Scale;
        float pixelMs = fullPixelsMs * scale * scale;
        float ms = fixedMs + pixelMs;
        float wait = capped ? MathF.Max(0f, (1000f / 60f) - ms) : 0f;
        float seconds = (ms + wait) / 1000f;
        controller.Observe(seconds, (pixelMs + wait) / 1000f, 60);
        return seconds;
    }
}
