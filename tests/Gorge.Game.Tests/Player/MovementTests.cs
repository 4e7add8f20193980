/*
 * Follows a touch from the pointer through the joystick to the creature's walk in a quiet city.
 * City hooks a list onto the joystick's input callback, so tests can check the reported offsets
 * beside the knob, the move direction and the creature's position. A drag needs its order kept:
 * set the pointer, step a frame so the base is placed, then move the pointer. Offsets are in
 * canvas units, pointer positions in pixels.
 */
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.Player;

public sealed class MovementTests
{
    // The window is 540 x 960 pixels and the canvas 1080 x 1920 units: one pixel is two canvas units.
    private static readonly Vector2 Middle = new(270f, 480f);

    private static (HeadlessHost Host, PlayerBehavior Player, PlayerMoveBehavior Move, MoveControllerBehavior Stick, List<Vector2> Offsets) City()
    {
        var host = GameHost.InQuietCity();
        var player = GameSession.Player!;
        var move = player.GetComponent<PlayerMoveBehavior>()!;
        var stick = move.moveControllerBehavior!;
        var offsets = new List<Vector2>();
        // Registered after the city's first frame, so the list holds the offsets reported from
        // then on, newest last.
        stick.OnInput(offsets.Add);
        return (host, player, move, stick, offsets);
    }

    [Fact]
    public void TheJoystickIsHiddenUntilATouchAndReportsNothingWhileTheFingerHoldsStill()
    {
        var (host, player, _, stick, offsets) = City();
        Assert.False(stick.rockerCircle!.gameObject.activeSelf);
        host.Input.SetPointer(Middle + new Vector2(40f, -100f), true);
        host.Step(30);
        Assert.True(stick.rockerCircle.gameObject.activeSelf);
        // The circle's position is measured from the canvas centre: (40, -100) pixels are (80,
        // -200) units.
        Assert.Equal(new Vector2(80f, -200f), stick.rockerCircle.anchoredPosition);
        Assert.All(offsets, o => Assert.Equal(Vector2.Zero, o));
        Assert.Equal(Vector3.Zero, player.transform.position);
    }

    [Theory]
    [InlineData(900, 600, 700f, 150f)]
    [InlineData(450, 800, 60f, 700f)]
    [InlineData(700, 700, 250f, 600f)]
    public void AfterAResizeTheJoystickComesUpUnderTheFinger(int width, int height, float x, float y)
    {
        var (host, _, _, stick, _) = City();
        // Once at the first size, so anything read from the canvas then is kept.
        host.Input.SetPointer(Middle, true);
        host.Step();
        host.Input.SetPointer(Middle, false);
        host.Step();

        Screen.SetSize(width, height);
        host.Input.SetPointer(new Vector2(x, y), true);
        host.Step();
        var circle = stick.rockerCircle!;
        // Converted back to screen pixels, so the check holds whatever canvas scale the new window
        // size gives.
        var centre = circle.LocalToScreenPoint(circle.rect.center);
        Assert.Equal(x, centre.X, 1);
        Assert.Equal(y, centre.Y, 1);

        // The drag has to stay inside the ring, since a finger beyond it would leave the knob
        // behind on the ring.
        host.Input.MovePointer(new Vector2(x + 20f, y));
        host.Step();
        var knob = stick.rockerCenter!;
        Assert.Equal(x + 20f, knob.LocalToScreenPoint(knob.rect.center).X, 1);
    }

    [Fact]
    public void ADragRightTurnsTheCreatureToPlusXAndWalksAtFiftyTimesTheSpeed()
    {
        var (host, player, move, stick, offsets) = City();
        host.Input.SetPointer(Middle, true);
        host.Step();
        host.Input.MovePointer(Middle + new Vector2(25f, 0f));
        // Two seconds let the turn and the speed settle before the walk is measured.
        host.Step(120);
        Assert.Equal(new Vector2(50f, 0f), offsets[^1]);
        Assert.Equal(new Vector2(50f, 0f), stick.rockerCenter!.anchoredPosition);
        Assert.Equal(50f, move.MoveDirection.X, 1);
        Assert.Equal(0f, move.MoveDirection.Z, 3);
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.UnitX) > 0.99f);

        var before = player.transform.position;
        host.StepSeconds(1f);
        // A 25 pixel drag is an offset of 50 units, which walks 5 world units in a second.
        Assert.Equal(5f, player.transform.position.X - before.X, 1);
    }

    [Fact]
    public void AFingerFarOutHoldsTheKnobOnTheRingAndTheBaseDriftsAfterIt()
    {
        var (host, _, move, stick, offsets) = City();
        host.Input.SetPointer(Middle, true);
        host.Step();
        host.Input.MovePointer(Middle + new Vector2(0f, 100f));
        host.Step();
        // The offset is reported before the base drifts in that frame, so it still shows the full
        // 100 pixels as 200 units, while the knob is held at 98.
        Assert.Equal(200f, offsets[^1].Y, 2);
        Assert.Equal(98f, stick.rockerCenter!.anchoredPosition.Length(), 2);

        // The base closes clamp01(dt) of its gap to the finger every frame.
        float gap = (Middle.Y + 100f) - stick.DownPosition.Y;
        // The base has closed a sixtieth of the 100 pixel gap by now, leaving about 98.33.
        Assert.Equal(100f * (1f - (1f / 60f)), gap, 2);
        // The reported offset shrinks frame by frame until the finger is back on the ring.
        int seen = offsets.Count;
        host.Step(120);
        for (int i = seen; i < offsets.Count; i++)
        {
            Assert.True(offsets[i].Y <= offsets[i - 1].Y + 1e-3f);
        }

        // Drifting ends once the finger is on the ring, after roughly 43 frames. A frame takes off
        // a sixtieth at most, so the offset cannot land below about 96.4; a base that kept
        // drifting would bring it down to about 27.
        Assert.InRange(offsets[^1].Y, 96f, 98.01f);
        Assert.True(move.AnimSpeed > 0.5f);
    }

    [Fact]
    public void ReleaseHidesTheJoystickAndTheCreatureCoastsToAStop()
    {
        var (host, player, move, stick, offsets) = City();
        host.Input.SetPointer(Middle, true);
        host.Step();
        host.Input.MovePointer(Middle + new Vector2(25f, 0f));
        host.Step(60);
        host.Input.ReleasePointer();
        host.Step();
        Assert.False(stick.rockerCircle!.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, offsets[^1]);
        var released = player.transform.position;
        host.Step(20);
        // Movement goes on after the release, although the reported offset is already zero.
        Assert.True(player.transform.position.X > released.X);
        host.StepSeconds(2f);
        var stopped = player.transform.position;
        host.StepSeconds(1f);
        // Exact equality is intended: the creature must come to a full stop, not creep ever more
        // slowly.
        Assert.Equal(stopped, player.transform.position);
        Assert.True(move.AnimSpeed <= 0.05f);
    }

    [Fact]
    public void WalkingIsRelativeToTheCamerasYaw()
    {
        var (host, player, _, _, _) = City();
        var camera = Camera.main!;
        // A yaw of 90 degrees turns the camera's right from +X to -Z, so a drag to the right must
        // walk along -Z. The pitch of 50 must not leak into the direction.
        camera.transform.localRotation = Rotation.Euler(50f, 90f, 0f);
        host.Input.SetPointer(Middle, true);
        host.Step();
        host.Input.MovePointer(Middle + new Vector2(25f, 0f));
        host.StepSeconds(1.5f);
        Assert.True(player.transform.position.Z < -3f);
        Assert.Equal(0f, player.transform.position.X, 1);
    }

    [Fact]
    public void TheCreatureSlidesAlongBuildingsInsteadOfWalkingThrough()
    {
        var (host, player, _, _, _) = City();
        host.Input.SetPointer(Middle, true);
        host.Step();

        // Up-right at 45 degrees from the crossing: the corner building stops the diagonal.
        host.Input.MovePointer(Middle + new Vector2(25f, 25f));
        host.StepSeconds(8f);
        var p = player.transform.position;
        var grid = Gorge.Platform.Navigation.NavigationSystem.Current.grid!;
        Assert.True(grid.IsWalkable(p));
        // Either axis may pass 20, because which wall the creature slides along is left open.
        // Without sliding it would stay at the corner.
        Assert.True(p.X > 20f || p.Z > 20f);
    }
}
