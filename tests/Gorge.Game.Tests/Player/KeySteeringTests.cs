/*
 * Compares keyboard, d-pad and stick steering with the on-screen joystick by walking the creature
 * in a quiet city and measuring how far it gets. A steering case pairs an input action with the
 * pointer drag, in pixels, that should have the same effect. WalkTwoSeconds creates a fresh city
 * per walk, so the two walks being compared start alike. The remaining tests cover the dead zone
 * and the hiding of the joystick.
 */
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Hosting;
using Gorge.Platform.Input;

namespace Gorge.Game.Tests.Player;

public sealed class KeySteeringTests
{
    // One pixel of the 540 x 960 window is two canvas units: the joystick's ring (98 units) is 49 pixels out.
    private static readonly Vector2 Middle = new(270f, 480f);

    private static (HeadlessHost Host, PlayerBehavior Player, MoveControllerBehavior Stick) City()
    {
        var host = GameHost.InQuietCity();
        var player = GameSession.Player!;
        return (host, player, player.GetComponent<PlayerMoveBehavior>()!.moveControllerBehavior!);
    }

    /// <summary>Where the creature stands after two seconds of the steering that <paramref name="steer"/> sets up.</summary>
    private static Vector3 WalkTwoSeconds(Action<ScriptedInput> steer)
    {
        var (host, player, _) = City();
        var start = player.transform.position;
        steer(host.Input);
        host.StepSeconds(2f);
        // A displacement from the start, so two walks in separate cities can be compared directly.
        return player.transform.position - start;
    }

    private static Vector3 JoystickWalk(float pixelsRight, float pixelsUp)
    {
        return WalkTwoSeconds(input =>
        {
            input.SetPointer(Middle, true);
            // The press needs a frame of its own to fix the joystick's base under the finger
            // before the drag. The step reaches the right host because City has just made it the
            // current one.
            GameHost.Step(1);
            input.MovePointer(Middle + new Vector2(pixelsRight, pixelsUp));
        });
    }

    /// <summary>
    /// The last two numbers are the equal drag in pixels, with 49 as full tilt. Two keys give a
    /// diagonal of the same length: 49 / sqrt(2) = 34.648 per axis. A stick loses its dead zone of
    /// 0.2 first: 0.6 becomes (0.6 - 0.2) / 0.8 = 0.5, or 24.5 pixels, and 0.3 becomes 0.125, or
    /// 6.125 pixels.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, float, float> Steerings => new()
    {
        { "D", i => i.SetKey(KeyCode.D, true), 49f, 0f },
        { "right arrow", i => i.SetKey(KeyCode.RightArrow, true), 49f, 0f },
        { "W", i => i.SetKey(KeyCode.W, true), 0f, 49f },
        { "left and down arrows", i => { i.SetKey(KeyCode.LeftArrow, true); i.SetKey(KeyCode.DownArrow, true); }, -34.648232f, -34.648232f },
        { "d-pad right", i => i.SetGamepadButton(GamepadButton.DPadRight, true), 49f, 0f },
        { "stick full right", i => i.SetGamepadAxis(GamepadAxis.LeftStickX, 1f), 49f, 0f },
        { "stick full up", i => i.SetGamepadAxis(GamepadAxis.LeftStickY, 1f), 0f, 49f },
        { "stick tilted 0.6 right", i => i.SetGamepadAxis(GamepadAxis.LeftStickX, 0.6f), 24.5f, 0f },
        { "stick tilted 0.3 right", i => i.SetGamepadAxis(GamepadAxis.LeftStickX, 0.3f), 6.125f, 0f },
    };

    [Theory]
    [MemberData(nameof(Steerings))]
    public void KeysAndPadWalkAsFarAsTheJoystickHeldAtTheSameTilt(string how, Action<ScriptedInput> steer, float pixelsRight, float pixelsUp)
    {
        var expected = JoystickWalk(pixelsRight, pixelsUp);
        var walked = WalkTwoSeconds(input =>
        {
            // The joystick's first frame is its touch-down, which reports no offset yet.
            GameHost.Step(1);
            steer(input);
        });

        // Guards the comparison below, which two creatures standing still would also pass.
        Assert.True(expected.Length() > 0.5f, how);
        Assert.True(Vector3.Distance(expected, walked) < 0.02f, $"{how}: {walked} against the joystick's {expected}");
    }

    [Fact]
    public void AStickInsideItsDeadZoneAndNoKeysLeaveTheCreatureStanding()
    {
        var (host, player, _) = City();
        // The two axes together have a length of about 0.18, still under the dead zone of 0.2.
        host.Input.SetGamepadAxis(GamepadAxis.LeftStickX, 0.15f);
        host.Input.SetGamepadAxis(GamepadAxis.LeftStickY, -0.1f);
        host.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, player.transform.position);
    }

    [Fact]
    public void TheJoystickHidesWhileKeysSteerAndAFingerStillDownShowsItAgain()
    {
        var (host, _, stick) = City();
        host.Input.SetPointer(Middle, true);
        host.Step(2);
        Assert.True(stick.rockerCircle!.gameObject.activeSelf);

        // The pointer stays down from here on, so once the key is let go the joystick can return
        // without a new touch.
        host.Input.SetKey(KeyCode.A, true);
        host.Step(2);
        Assert.True(stick.IsKeysSteering);
        Assert.False(stick.rockerCircle.gameObject.activeSelf);

        host.Input.SetKey(KeyCode.A, false);
        host.Step(2);
        Assert.False(stick.IsKeysSteering);
        Assert.True(stick.rockerCircle.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    public void TheStickDeadZoneIsCutOutAndTheRestStretchedToTheRing(float x, float y, float tiltX, float tiltY)
    {
        // The dead zone applies to the stick's length and the result is capped at 1, so (1, 1), of
        // length 1.414, comes out as 0.7071 on both axes.
        var tilt = SteeringInput.StickTilt(x, y);
        Assert.Equal(tiltX, tilt.X, 4);
        Assert.Equal(tiltY, tilt.Y, 4);
    }
}
