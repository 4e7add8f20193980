/*
 * Checks the conversions between window pixels, canvas units and a rectangle's local points. Each
 * test builds a canvas in a headless host, then converts points and compares them, using a round
 * trip where a conversion exists in both directions. Hit testing is checked alongside, as is the
 * case where no local point exists.
 */
using System.Numerics;
using Gorge.Platform.Hosting;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

public sealed class ScreenCanvasConversionTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void Screen_and_canvas_points_convert_both_ways(int width, int height)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        Canvas canvas = null!;
        host.BuildScene("Test", _ => canvas = UiBuilder.Canvas());
        host.Step();

        Assert.Equal(Vector2.Zero, RectTransformUtility.ScreenToCanvasPoint(canvas, new Vector2(width / 2f, height / 2f)));
        // Canvas points are measured from the centre, so pixel (0, 0) maps to minus half the
        // canvas size. That size is read back, not hard-coded, because the window differs per row.
        var size = canvas.rectTransform.rect.size;
        RectTransformTests.AssertNear(-size / 2f, RectTransformUtility.ScreenToCanvasPoint(canvas, Vector2.Zero), 0.01f);

        foreach (var screen in new[] { new Vector2(10f, 20f), new Vector2(width - 3f, 7f), new Vector2(width * 0.3f, height * 0.9f) })
        {
            var canvasPoint = RectTransformUtility.ScreenToCanvasPoint(canvas, screen);
            RectTransformTests.AssertNear(screen, RectTransformUtility.CanvasToScreenPoint(canvas, canvasPoint), 0.01f);
        }
    }

    [Fact]
    public void Local_points_follow_a_scaled_and_turned_rectangle()
    {
        var host = new HeadlessHost();
        RectTransform rect = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            rect = UiBuilder.Centred(canvas.transform, "Card", new Vector2(100f, 200f), new Vector2(300f, 100f));
            rect.transform.localScale = new Vector3(2f, 2f, 1f);
            rect.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
        });
        host.Step();

        // The card is 300 x 100 around its pivot, so local points within 150 and 50 of it are
        // inside. (120, -40) qualifies; (160, 0) further down is 10 past the right edge, whatever
        // the scale and rotation.
        var local = new Vector2(120f, -40f);
        var screen = rect.LocalToScreenPoint(local);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, null, out var back));
        RectTransformTests.AssertNear(local, back, 0.01f);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, screen));

        var outside = rect.LocalToScreenPoint(new Vector2(160f, 0f));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, outside));
    }

    [Fact]
    public void A_rectangle_seen_edge_on_has_no_local_point()
    {
        var host = new HeadlessHost();
        RectTransform rect = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            rect = UiBuilder.Centred(canvas.transform, "Flipped", Vector2.Zero, new Vector2(100f, 100f));
            rect.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        });

        // (270, 480) is the middle of the 540 x 960 window, where the rectangle is centred, so the
        // failure comes from the 90 degree turn and not from a missed target.
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(270f, 480f), null, out _));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(270f, 480f)));
    }
}
