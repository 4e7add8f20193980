/*
 * Drives the hole mask demo with real input: F4 switches it on, a tap then closes the mask on the
 * demo's target, and a second F4 clears it.
 */
using System.Numerics;
using Gorge.Game.Tests.UI;
using Gorge.Platform.Input;

namespace Gorge.Game.Tests.DevTools;

public sealed class HoleMaskDemoTests
{
    [Fact]
    public void Switched_on_every_press_closes_the_mask_on_its_target_and_switched_off_it_clears_again()
    {
        var target = new Vector2(-200f, 500f);
        var scene = SpotlightScene.WithDemo(1500f, target);
        using var log = new LogCapture();
        var panel = scene.Panel!;

        // Off until switched on: a press meant for the joystick does nothing.
        scene.Host.Tap(SpotlightScene.ScreenOf(Vector2.Zero));
        scene.Host.StepSeconds(1f);
        Assert.Equal(0f, panel.Thickness);

        scene.Host.Input.TapKey(KeyCode.F4);
        scene.Host.Step(2);
        scene.Host.Tap(SpotlightScene.ScreenOf(Vector2.Zero));
        scene.Host.StepSeconds(1f);
        // The mask stops at 95 percent of its full thickness, which leaves a hole. The tap was at
        // the centre, so finding the hole at (-200, 500) shows that a press starts the mask but
        // does not place it.
        Assert.Equal(0.95f * panel.FullThickness, panel.Thickness, 1);
        Assert.Equal(target, panel.HoleMaskRect!.anchoredPosition);
        Assert.Single(log.Lines, l => l.Message == "TweenComplete");

        scene.Host.Input.TapKey(KeyCode.F4);
        scene.Host.StepSeconds(1f);
        Assert.Equal(0f, panel.Thickness);
    }
}
