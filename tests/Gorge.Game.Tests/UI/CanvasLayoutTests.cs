/*
 * Checks that the HUD and the level-up panel fit windows of many shapes and that a landscape
 * window does not shrink their text. Each test builds a city, sets the screen size and steps a
 * frame so that the layout follows, then measures. AssertOnScreen does the measuring in screen
 * pixels, and RootCanvas gives the scale that turns canvas units into those pixels.
 */
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Portrait, landscape, square and nearly square windows, since the layout has to fit both when
    /// width is short and when height is.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 },
        { 450, 800 },
        { 900, 600 },
        { 1280, 720 },
        { 700, 700 },
        { 1280, 1024 },
        { 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_hud_and_the_level_up_panel_stay_whole_on_screen_after_a_resize(int width, int height)
    {
        var host = GameHost.InQuietCity();
        Screen.SetSize(width, height);
        host.Step();
        AssertOnScreen(GameSession.Panels!.Top!.activeOb!, width, height);

        GameHost.LevelUp(host);
        host.Step();
        AssertOnScreen(GameSession.Panels.Top!.activeOb!, width, height);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_level_up_panel_keeps_clear_of_the_window_edges(int width, int height)
    {
        var host = GameHost.InQuietCity();
        Screen.SetSize(width, height);
        host.Step();
        var panel = GameHost.LevelUp(host).activeOb!;
        host.StepSeconds(0.6f);
        // The panel must have reached full size first; while still popping in it is smaller and
        // would pass the gap check too easily.
        Assert.Equal(Vector3.One, panel.transform.localScale);

        // Popped in, what the panel shows over its dimmed screen keeps the gap the other panels keep in a landscape window.
        const float ClearUnits = 20f;
        // The gap is set in canvas units but corners are measured in pixels: at a scale of 1.5, 20
        // units are 30 pixels.
        AssertOnScreen(panel, width, height, ClearUnits * RootCanvas(panel).scaleFactor);
    }

    [Theory]
    [InlineData(900, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Landscape_text_is_at_least_as_tall_as_in_the_portrait_window(int width, int height)
    {
        var host = GameHost.InCity();
        var canvas = RootCanvas(GameSession.Panels!.Top!.activeOb!);
        // Noted before the resize, because the same canvas object changes its scale afterwards.
        float portrait = canvas.scaleFactor;

        Screen.SetSize(width, height);
        host.Step();
        Assert.True(canvas.scaleFactor >= portrait - 1e-4f, $"{canvas.scaleFactor} pixels per unit at {width}x{height}, {portrait} at 540x960");
    }

    /// <summary>
    /// Climbs from the panel to the nearest canvas, which may be nested, and returns the root
    /// canvas above it, whose scale the tests compare.
    /// </summary>
    private static Canvas RootCanvas(GameObject panel)
    {
        for (var t = panel.transform; t is not null; t = t.parent)
        {
            var canvas = t.gameObject.GetComponent<Canvas>();
            if (canvas is not null) return canvas.rootCanvas;
        }

        throw new InvalidOperationException($"{panel.name} is not on a canvas");
    }

    /// <summary>
    /// Every visible graphic of the panel lies inside the window (a pixel of rounding allowed); with <paramref name="clear"/>
    /// pixels, all but the panel's own backdrop keep that far from the window's edges.
    /// </summary>
    private static void AssertOnScreen(GameObject panel, int width, int height, float clear = 0f)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        int checkedGraphics = 0;
        foreach (var graphic in panel.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.isActiveAndEnabled || graphic.color.a <= 0f) continue;
            // The panel's own graphic is the backdrop meant to fill the window, so it gets no gap.
            float gap = graphic.gameObject == panel ? 0f : clear;
            graphic.rectTransform.GetScreenCorners(corners);
            foreach (var c in corners)
            {
                // With a gap of 30 in a window 540 wide, x may run from 29 to 511.
                Assert.True(
                    c.X >= gap - 1f && c.X <= width - gap + 1f && c.Y >= gap - 1f && c.Y <= height - gap + 1f,
                    $"{graphic.gameObject.name} of {panel.name} reaches {c}, within {gap} pixels of the edge of the {width}x{height} window");
            }

            checkedGraphics++;
        }

        // Without this count, a panel that shows nothing would pass, as the loop would have
        // nothing to reject.
        Assert.True(checkedGraphics > 5, $"only {checkedGraphics} graphics on {panel.name}");
    }
}
