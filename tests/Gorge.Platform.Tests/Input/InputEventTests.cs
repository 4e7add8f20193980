/*
 * Drives the static input state through a headless host: a test queues pointer, key, gamepad or
 * focus changes on host.Input, steps the host, then reads the result from the static Input and
 * Application classes. Changes queued between two steps show up together in the next frame. Down
 * and up flags last for that one frame, while held state lasts until a release, so the place of
 * each Step call decides what an assertion can see.
 */
using System.Numerics;
using Gorge.Platform.Hosting;
using Gorge.Platform.Input;
using Gorge.Platform.Timing;
using InputSystem = Gorge.Platform.Input.Input;

namespace Gorge.Platform.Tests.Input;

public class InputEventTests
{
    private static readonly Vector2 Here = new(100f, 200f);

    [Fact]
    public void TapWithinOneFrameIsBothDownAndUpInThatFrameOnly()
    {
        var host = new HeadlessHost();
        host.Input.TapPointer(Here);
        host.Step();
        Assert.True(InputSystem.GetMouseButtonDown(0));
        Assert.True(InputSystem.GetMouseButtonUp(0));
        // The tap is already over when the frame is read, so the button does not count as held
        // although both of its edges were seen.
        Assert.False(InputSystem.GetMouseButton(0));
        Assert.Equal(2, InputSystem.pointerEventCount);
        Assert.True(InputSystem.GetPointerEvent(0).Down);
        Assert.False(InputSystem.GetPointerEvent(1).Down);

        host.Step();
        Assert.False(InputSystem.GetMouseButtonDown(0));
        Assert.False(InputSystem.GetMouseButtonUp(0));
        Assert.Equal(0, InputSystem.pointerEventCount);
    }

    [Fact]
    public void TwoTapsInOneFrameAreFourEventsInOrder()
    {
        var host = new HeadlessHost();
        host.Input.TapPointer(Here);
        host.Input.TapPointer(Here + new Vector2(50f, 0f));
        host.Step();
        Assert.Equal(4, InputSystem.pointerEventCount);
        bool[] expected = [true, false, true, false];
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], InputSystem.GetPointerEvent(i).Down);
        // The events run down, up, down, up, so event 3 is the release of the second tap, and it
        // carries that tap's position rather than the first one's.
        Assert.Equal(Here + new Vector2(50f, 0f), InputSystem.GetPointerEvent(3).Position);
    }

    [Fact]
    public void HeldPointerIsDownOnceThenHeldThenUpOnce()
    {
        var host = new HeadlessHost();
        host.Input.SetPointer(Here, true);
        host.Step();
        Assert.True(InputSystem.GetMouseButtonDown(0));
        host.Step();
        Assert.False(InputSystem.GetMouseButtonDown(0));
        Assert.True(InputSystem.GetMouseButton(0));
        host.Input.ReleasePointer();
        host.Step();
        Assert.True(InputSystem.GetMouseButtonUp(0));
        Assert.False(InputSystem.GetMouseButtonDown(0));
    }

    [Theory]
    [InlineData(KeyCode.F3)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.LeftAlt)]
    public void KeyTappedBetweenFramesIsDownInTheNextFrameOnly(KeyCode key)
    {
        var host = new HeadlessHost();
        host.Input.TapKey(key);
        host.Step();
        Assert.True(InputSystem.GetKeyDown(key));
        Assert.True(InputSystem.GetKeyUp(key));
        Assert.False(InputSystem.GetKey(key));
        Assert.True(InputSystem.anyKeyDown);
        host.Step();
        Assert.False(InputSystem.GetKeyDown(key));
        Assert.False(InputSystem.anyKeyDown);
    }

    [Fact]
    public void GamepadReadsSticksAndButtonsAndLetsGoWhenUnplugged()
    {
        var host = new HeadlessHost();
        // One step without a gamepad call shows that no pad is reported until one of its controls
        // has been set.
        host.Step();
        Assert.False(InputSystem.gamepadConnected);

        host.Input.SetGamepadAxis(GamepadAxis.LeftStickX, 0.5f);
        host.Input.SetGamepadAxis(GamepadAxis.LeftStickY, -2f);
        host.Input.SetGamepadButton(GamepadButton.Start, true);
        host.Input.TapGamepadButton(GamepadButton.South);
        host.Step();
        Assert.True(InputSystem.gamepadConnected);
        Assert.Equal(0.5f, InputSystem.GetGamepadAxis(GamepadAxis.LeftStickX));
        // The -2 set above reads back as -1, so an axis value beyond the range is limited and not
        // passed through.
        Assert.Equal(-1f, InputSystem.GetGamepadAxis(GamepadAxis.LeftStickY));
        Assert.True(InputSystem.GetGamepadButtonDown(GamepadButton.Start));
        Assert.True(InputSystem.GetGamepadButtonDown(GamepadButton.South));
        Assert.False(InputSystem.GetGamepadButton(GamepadButton.South));

        host.Step();
        Assert.True(InputSystem.GetGamepadButton(GamepadButton.Start));
        Assert.False(InputSystem.GetGamepadButtonDown(GamepadButton.Start));

        // Start is still held and the stick still deflected here, so unplugging alone has to bring
        // both back to rest.
        host.Input.SetGamepadConnected(false);
        host.Step();
        Assert.False(InputSystem.gamepadConnected);
        Assert.Equal(0f, InputSystem.GetGamepadAxis(GamepadAxis.LeftStickX));
        Assert.False(InputSystem.GetGamepadButton(GamepadButton.Start));
    }

    [Fact]
    public void FocusChangesRaiseTheEventOncePerChange()
    {
        var host = new HeadlessHost();
        var seen = new List<bool>();
        Application.focusChanged += seen.Add;
        host.Step();
        Assert.True(Application.isFocused);

        host.Input.SetFocused(false);
        // Three frames pass without focus, yet the list may gain just one false: the event follows
        // changes, not frames.
        host.Step(3);
        Assert.False(Application.isFocused);
        host.Input.SetFocused(true);
        host.Step();
        Assert.True(Application.isFocused);
        Assert.Equal([false, true], seen);
    }
}
