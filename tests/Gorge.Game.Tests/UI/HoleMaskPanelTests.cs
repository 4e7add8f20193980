/*
 * Drives a spotlight scene's ring mask through its scale tweens, with time advanced by hand
 * through the scene's host. One test samples the ring's thickness midway and after the end; the
 * other raycasts the window to learn what the ring covers before and after the window changes
 * size. Thickness is handled as a share of the panel's FullThickness.
 */
using System.Numerics;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class HoleMaskPanelTests
{
    [Theory]
    [InlineData(0f, 0.95f)] // closing in on an element
    [InlineData(0.95f, 0f)] // widening until the mask is gone
    [InlineData(0.5f, 0.5f)] // already there: the ring holds for the whole duration, then the completion runs
    public void The_ring_moves_linearly_to_its_target_and_completes_once(float from, float to)
    {
        var scene = SpotlightScene.WithPanel(1200f);
        var panel = scene.Panel!;
        float full = panel.FullThickness;
        int completed = 0;
        scene.Ring.thickness = from * full;
        var anchor = new Vector2(-120f, 300f);

        panel.DoScaleTo(anchor, to, 1f).OnComplete(() => completed++);
        scene.Host.StepSeconds(0.5f);

        Assert.Equal(anchor, panel.HoleMaskRect!.anchoredPosition);
        // Halfway from 0 to 0.95 is 0.475 of full; the margin of 2 percent of full allows for
        // whole-frame stepping.
        Assert.Equal(float.Lerp(from, to, 0.5f) * full, scene.Ring.thickness, full * 0.02f);
        Assert.Equal(0, completed);

        // Together 1.02 seconds, just past the one-second tween, so the end value can be compared
        // exactly.
        scene.Host.StepSeconds(0.52f);
        Assert.Equal(to * full, scene.Ring.thickness);
        Assert.Equal(1, completed);
        Assert.False(panel.IsInScaleTween);

        scene.Host.StepSeconds(0.5f);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(540, 960, 1920, 1080)]
    [InlineData(1280, 720, 600, 1600)]
    [InlineData(2400, 500, 540, 960)]
    public void The_closed_mask_darkens_every_corner_of_the_window_before_and_after_a_resize(int width, int height, int resizedWidth, int resizedHeight)
    {
        // A ring smaller than the canvas: the panel has to grow it to cover the window.
        var scene = SpotlightScene.WithPanel(600f);
        var panel = scene.Panel!;
        Screen.SetSize(width, height);
        scene.Host.Step();
        var anchor = new Vector2(400f, 800f);

        panel.DoScaleFromTo(anchor, 0f, 0.95f, 0.8f);
        // Outlasts the 0.8 second tween.
        scene.Host.StepSeconds(1f);
        AssertCovered(scene, anchor);

        Screen.SetSize(resizedWidth, resizedHeight);
        scene.Host.Step();
        AssertCovered(scene, anchor);
        Assert.Equal(0.95f, scene.Ring.thickness / panel.FullThickness, 3);
    }

    private static void AssertCovered(SpotlightScene scene, Vector2 anchor)
    {
        var events = EventSystem.current;
        // Pixel coordinates start at zero, so a window 540 wide ends at 539.
        float w = Screen.width - 1f;
        float h = Screen.height - 1f;
        foreach (var corner in new[] { Vector2.Zero, new Vector2(w, 0f), new Vector2(0f, h), new Vector2(w, h) })
        {
            Assert.Same(scene.Ring, events.RaycastTop(corner));
        }

        // The hole must stay open: at the anchor the topmost hit is something other than the ring.
        Assert.NotSame(scene.Ring, events.RaycastTop(SpotlightScene.ScreenOf(anchor)));
    }
}
