/*
 * Steps a PunchSelf component through simulated time and checks its transform, once for the scale
 * pulse and once for the spin. Settings are made inside the build callback, and one Step comes
 * before the timed steps whose results are measured.
 */
using System.Numerics;
using Gorge.Game.City;
using Gorge.Platform.Core;

namespace Gorge.Game.Tests.City;

public sealed class PunchSelfTests
{
    [Fact]
    public void ThePulseSwingsBetweenTheStartScaleAndOnePlusPunchScaleEveryBeat()
    {
        var host = GameHost.Create();
        PunchSelf? punch = null;
        host.BuildScene("Punch", _ =>
        {
            punch = new GameObject("Pulse").AddComponent<PunchSelf>();
            punch.punchType = PunchSelf.PunchType.two;
            punch.punchRate = 0.25f;
            punch.punchScale = 0.4f;
        });
        host.Step();
        Assert.Equal(0.75f, punch!.timer, 4);

        host.StepSeconds(0.75f);
        // Each 0.75 seconds is one swing: up to 1 + 0.4, back to 1, and after half a swing, 0.375
        // seconds, 1.2.
        Assert.Equal(1.4f, punch.transform.localScale.X, 1);
        host.StepSeconds(0.75f);
        Assert.Equal(1f, punch.transform.localScale.X, 1);
        host.StepSeconds(0.375f);
        Assert.Equal(1.2f, punch.transform.localScale.Y, 1);
    }

    [Fact]
    public void TheSpinTurnsAFullCircleAndStartsOver()
    {
        var host = GameHost.Create();
        PunchSelf? punch = null;
        host.BuildScene("Spin", _ =>
        {
            punch = new GameObject("Spin").AddComponent<PunchSelf>();
            punch.punchType = PunchSelf.PunchType.Rotation;
            punch._rotaion = new Vector3(0f, 360f, 0f);
            punch.punchRate = 0f;
        });
        host.Step();
        host.StepSeconds(0.5f);
        var half = Gorge.Platform.Mathematics.Rotation.ToEuler(punch!.transform.localRotation);
        // A turn takes one second, so 0.5 seconds gives about 180 degrees; at 1.25 seconds the
        // angle is 450, read as 90.
        Assert.InRange(half.Y, 170f, 190f);
        host.StepSeconds(0.75f);
        var later = Gorge.Platform.Mathematics.Rotation.ToEuler(punch.transform.localRotation);
        Assert.InRange(later.Y, 80f, 100f);
    }
}
