/*
 * Checks the FrameRate overlay: the text it computes, the label it draws, the F3 switch, and that
 * the label stays clear of the HUD. Most tests put a lone overlay in a scene through Overlay,
 * advance it with host.Step, and read the result from stringFPS or from Draw, which runs one GUI
 * pass and returns its commands. The last two use the full city. The GUI command buffer, the time
 * scale and the target frame rate are static, so the tests clear or set them around their checks.
 */
using Gorge.Game.DevTools;
using Gorge.Platform.Core;
using Gorge.Platform.Input;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.DevTools;

public sealed class FrameRateTests
{
    /// <summary>
    /// The result is taken from a captured local, which relies on BuildScene running its callback
    /// before it returns.
    /// </summary>
    private static FrameRate Overlay(Platform.Hosting.HeadlessHost host)
    {
        FrameRate? overlay = null;
        host.BuildScene("Overlay", _ => overlay = new GameObject("FPS").AddComponent<FrameRate>());
        return overlay!;
    }

    /// <summary>The labels drawn by one GUI pass.</summary>
    private static List<GuiCommand> Draw()
    {
        // Clearing first drops commands left by earlier passes; the new ones are copied out before
        // the second clear empties the buffer.
        Gui.Clear();
        Engine.RunGui();
        var drawn = Gui.Commands.ToArray().ToList();
        Gui.Clear();
        return drawn;
    }

    [Fact]
    public void AtASteadySixtyFramesTheLabelReadsSixtyAfterHalfASecondInBigRedTextAtTheTopLeft()
    {
        var host = GameHost.Create();
        // Set to another value before the overlay exists, so that finding 60 later proves the
        // overlay sets the target itself.
        Application.targetFrameRate = 30;
        var overlay = Overlay(host);
        overlay.showLabel = true;
        // Ten frames are about 0.17 s, too early for a reading, so nothing is drawn. The 22 frames
        // below bring the total to 32, about 0.53 s, just past the half second.
        host.Step(10);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Empty(Draw());

        host.Step(22);
        Assert.Equal("60.00 FPS", overlay.stringFPS);
        var label = Assert.Single(Draw());
        Assert.Equal(GuiCommandKind.Label, label.kind);
        Assert.Equal("60.00 FPS", label.text);
        Assert.Equal(new Rect(40f, 180f, 300f, 60f), label.rect);
        Assert.Equal(50, label.fontSize);
        Assert.Equal(Color.Red, label.textColor);
        Assert.Equal(TextAnchor.UpperLeft, label.alignment);
        Assert.Equal(0f, label.backgroundColor.a);
    }

    [Fact]
    public void TheReadingStaysTrueWhileTheGameClockIsStopped()
    {
        var host = GameHost.Create();
        var overlay = Overlay(host);
        // Scaled time stands still from here, so a reading of 60 can only come from real frame
        // time. Seventy frames are over a second, enough for more than one half-second window.
        Time.timeScale = 0f;
        host.Step(70);
        Assert.Equal("60.00 FPS", overlay.stringFPS);
        Time.timeScale = 1f;
    }

    [Fact]
    public void F3ShowsAndHidesTheLabel()
    {
        var host = GameHost.Create();
        var overlay = Overlay(host);
        overlay.showLabel = false;
        // Forty frames are enough for a reading to exist, so an empty pass here is due to the
        // hidden label and not to missing text.
        host.Step(40);
        Assert.Empty(Draw());

        // The key is released for a frame after the press, so that the later press counts as a new
        // one and toggles again.
        host.Input.SetKey(KeyCode.F3, true);
        host.Step();
        host.Input.SetKey(KeyCode.F3, false);
        host.Step();
        Assert.True(overlay.showLabel);
        Assert.Single(Draw());

        host.Input.SetKey(KeyCode.F3, true);
        host.Step();
        Assert.False(overlay.showLabel);
        Assert.Empty(Draw());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(450, 800)]
    [InlineData(900, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheLabelNeverCoversTheHud(int width, int height)
    {
        var host = GameHost.InCity();
        Screen.SetSize(width, height);
        // The step lets the layout follow the new screen size before any corners are read.
        host.Step();
        var label = FrameRate.LabelRect;
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        foreach (var graphic in GameObject.Find(Game.UI.StartPanel.name)!.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.isActiveAndEnabled) continue;
            // Corner 0 is the lower left and corner 2 the upper right. The flip below swaps their
            // roles: on a screen 960 high, a top edge at y 900 becomes 60 from the top.
            graphic.rectTransform.GetScreenCorners(corners);
            // Screen corners are y up; the label's rectangle is measured from the top.
            var box = Rect.MinMaxRect(corners[0].X, height - corners[2].Y, corners[2].X, height - corners[0].Y);
            // The comparisons are strict, so rectangles that merely share an edge do not count as
            // overlapping.
            bool overlaps = box.xMin < label.xMax && label.xMin < box.xMax && box.yMin < label.yMax && label.yMin < box.yMax;
            Assert.False(overlaps, $"the label {label} covers {graphic.gameObject.name} {box} at {width}x{height}");
        }
    }

    [Fact]
    public void TheCityCarriesTheOverlayShownInDevelopmentBuilds()
    {
        GameHost.InCity();
        var overlay = GameObject.Find("DevTools")!.GetComponent<FrameRate>()!;
        // Compared with the build flag instead of a fixed value, so the test holds in development
        // and other builds alike.
        Assert.Equal(DeveloperBuild.IsDevelopment, overlay.showLabel);
        Assert.Equal(DeveloperBuild.IsDevelopment, overlay.GetComponent<ScreenShot>() != null);
    }
}
