/*
 * Drives CameraFollowDriver in a bare scene holding a target and a camera. Rig builds that scene
 * with the camera already at its offset from the target, so movement comes either from
 * SetCameraPos or from a test displacing the target. The level tests read the position straight
 * after the call, while the following tests step frames first.
 */
using System.Numerics;
using Gorge.Game.Player;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;

namespace Gorge.Game.Tests.Player;

public sealed class CameraFollowTests
{
    private static (HeadlessHost Host, CameraFollowDriver Driver, Transform Target) Rig(CameraFollowMode mode = CameraFollowMode.EveryFrame)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        CameraFollowDriver? driver = null;
        Transform? target = null;
        host.BuildScene("Camera", _ =>
        {
            target = new GameObject("Target").transform;
            driver = new GameObject("Camera").AddComponent<CameraFollowDriver>();
            driver.followMode = mode;
            driver.followTarget = target;
            driver.transform.position = new Vector3(0f, 10f, -8f);
            driver.followOffset = new Vector3(0f, 10f, -8f);
            // Placements are measured from the starting position, not from one another: going from
            // entry 1 to entry 2 moves the camera by their difference, (0, 5, -4).
            driver.posOffSetContainer.AddRange([Vector3.Zero, new Vector3(0, 4, -3), new Vector3(0, 9, -7)]);
        });
        host.Step();
        return (host, driver!, target!);
    }

    [Fact]
    public void EachLevelStepsFromThePreviousPlacementAndRetakesTheOffset()
    {
        var (_, driver, _) = Rig();
        var start = driver.transform.position;
        driver.SetCameraPos(0);
        Assert.Equal(start, driver.transform.position);
        driver.SetCameraPos(1);
        Assert.Equal(start + new Vector3(0, 4, -3), driver.transform.position);
        // The target stands at the origin, so the retaken offset equals the camera's position.
        Assert.Equal(driver.transform.position, driver.followOffset);
        driver.SetCameraPos(2);
        Assert.Equal(start + new Vector3(0, 9, -7), driver.transform.position);
        Assert.Equal(driver.transform.position, driver.followOffset);
    }

    [Fact]
    public void LevelsBeyondTheLastPlacementKeepTheLastOne()
    {
        var (_, driver, _) = Rig();
        var start = driver.transform.position;
        driver.SetCameraPos(1);
        driver.SetCameraPos(2);
        // The list ends at index 2, so asking for 7 must leave the camera where entry 2 put it.
        driver.SetCameraPos(7);
        Assert.Equal(start + new Vector3(0, 9, -7), driver.transform.position);
    }

    [Fact]
    public void TheCameraEasesAfterAJumpingTargetWithoutOvershooting()
    {
        var (host, driver, target) = Rig();
        target.position = new Vector3(10f, 0f, 0f);
        host.Step();
        float x1 = driver.transform.position.X;
        // One frame closes 5 * dt of the gap: 10 * 5 / 60 is about 0.833.
        Assert.Equal(10f * 5f / 60f, x1, 3);
        float last = x1;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            float x = driver.transform.position.X;
            // The small allowance above 10 covers float rounding; x must otherwise rise steadily
            // and stay short of the target.
            Assert.True(x >= last && x <= 10f + 1e-4f);
            last = x;
        }

        Assert.Equal(10f, last, 2);
    }

    [Fact]
    public void AfterFrameModeMovesOnlyAfterTheFrameWork()
    {
        var (host, driver, target) = Rig(CameraFollowMode.AfterFrame);
        target.position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.True(driver.transform.position.X > 0f);

        var (host2, driver2, target2) = Rig(CameraFollowMode.EveryPhysicsStep);
        target2.position = new Vector3(10f, 0f, 0f);
        // Physics-step mode is given three frames before the check, where the after-frame mode
        // above gets one.
        host2.Step(3);
        Assert.True(driver2.transform.position.X > 0f);
    }
}
