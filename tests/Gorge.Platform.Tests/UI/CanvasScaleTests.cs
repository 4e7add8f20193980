using System.Numerics;
using Gorge.Platform.Hosting;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

public sealed class CanvasScaleTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(720, 1280, 0.6666667f, 1080f, 1920f)]
    // Landscape: the full reference height fits, the canvas grows sideways.
    [InlineData(1920, 1080, 0.5625f, 3413.3333f, 1920f)]
    // Wider than the reference portrait: height decides; narrower: width decides.
    [InlineData(800, 960, 0.5f, 1600f, 1920f)]
    [InlineData(540, 1200, 0.5f, 1080f, 2400f)]
    public void A_root_canvas_fits_the_whole_reference_layout_in_the_window(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        Canvas canvas = null!;
        host.BuildScene("Test", _ => canvas = UiBuilder.Canvas());
        host.Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.rectTransform.rect.width, 1);
        Assert.Equal(canvasHeight, canvas.rectTransform.rect.height, 1);

        // The canvas covers the window exactly: its corners are the window's corners in pixels.
        Span<Vector2> corners = stackalloc Vector2[4];
        canvas.rectTransform.GetScreenCorners(corners);
        RectTransformTests.AssertNear(Vector2.Zero, corners[0], 0.01f);
        RectTransformTests.AssertNear(new Vector2(width, height), corners[2], 0.01f);
    }

    [Theory]
    // Tall windows fit the reference width, as without a minimum height.
    [InlineData(540, 960, 0.5f)]
    [InlineData(450, 800, 0.4166667f)]
    // Squarer and landscape windows keep only the minimum height: text as big as in the portrait window.
    [InlineData(700, 700, 0.5833333f)]
    [InlineData(900, 600, 0.5f)]
    [InlineData(1280, 720, 0.6f)]
    // Very wide and short: the height still decides, the width is never the limit.
    [InlineData(2400, 300, 0.25f)]
    public void A_minimum_height_keeps_landscape_windows_readable_and_the_reference_width_whole(int width, int height, float expected)
    {
        var screen = new Vector2(width, height);
        float scale = Canvas.ComputeScaleFactor(screen, new Vector2(1080f, 1920f), CanvasScaleMode.Expand, 0.5f, minimumHeight: 1200f);
        Assert.Equal(expected, scale, 4);
        Assert.True(width / scale >= 1080f - 0.01f, "the reference width no longer fits");
        Assert.True(height / scale >= 1200f - 0.01f, "the minimum height no longer fits");
    }

    [Theory]
    [InlineData(CanvasScaleMode.Shrink, 1920, 1080, 1.7777778f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1920, 1080, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 540, 960, 0.5f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1920, 1080, 1f)]
    public void Other_scale_modes(CanvasScaleMode mode, int width, int height, float expected)
    {
        float scale = Canvas.ComputeScaleFactor(new Vector2(width, height), new Vector2(1080f, 1920f), mode, 0.5f);
        Assert.Equal(expected, scale, 4);
    }

    [Fact]
    public void Resizing_the_window_lays_the_canvas_and_its_children_out_again()
    {
        var host = new HeadlessHost();
        Canvas canvas = null!;
        RectTransform corner = null!;
        host.BuildScene("Test", _ =>
        {
            canvas = UiBuilder.Canvas();
            corner = UiBuilder.Rect(canvas.transform, "TopRight", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100f, 100f));
        });
        host.Step();

        Screen.SetSize(720, 1280);
        host.Step();

        Assert.Equal(0.6666667f, canvas.scaleFactor, 4);
        Span<Vector2> corners = stackalloc Vector2[4];
        corner.GetScreenCorners(corners);
        RectTransformTests.AssertNear(new Vector2(720f, 1280f), corners[2], 0.01f);
        RectTransformTests.AssertNear(new Vector2(720f - 66.6667f, 1280f - 66.6667f), corners[0], 0.01f);
    }
}
