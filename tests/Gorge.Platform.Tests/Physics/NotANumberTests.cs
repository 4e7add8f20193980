/*
 * Drives a rigid body's forces past the range of a float and checks that the simulation recovers.
 * The scene settles first, then the same overflow is repeated three times on one crate while a
 * second body stands by. Log lines are captured for the whole run, so the warning count covers all
 * rounds together.
 */
using System.Numerics;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Tests.Storage;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Physics;

public sealed class NotANumberTests
{
    [Fact]
    public void A_body_pushed_beyond_any_number_is_put_back_at_rest_with_one_warning()
    {
        var host = new HeadlessHost();
        Rigidbody crate = null!;
        using var log = new LogCapture();
        host.BuildScene("Overflow", _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            crate = Body(Box("overflowing crate", new Vector3(2f, 0.5f, 0f), Vector3.One));
            Body(Box("bystander", new Vector3(-2f, 0.5f, 0f), Vector3.One));
        });
        host.StepSeconds(0.5f);
        // Taken after half a second of settling, so the comparison is with the resting place, not
        // the spawn point.
        var before = crate.transform.position;

        for (int round = 0; round < 3; round++)
        {
            // Each force is a number; their sum is not.
            crate.AddForce(new Vector3(float.MaxValue, 0f, 0f));
            crate.AddForce(new Vector3(float.MaxValue, 0f, 0f));
            host.StepSeconds(0.2f);

            Assert.Equal(before.X, crate.transform.position.X, 2);
            Assert.True(crate.velocity.Length() < 0.5f, $"at rest, {crate.velocity}");
        }

        // Three overflowing rounds still give one line, so the warning must not repeat per step or
        // per round.
        Assert.Single(log.Lines(LogLevel.Warning, "overflowing crate"));
        Assert.Empty(log.Lines(LogLevel.Warning, "bystander"));
        Assert.Contains(Gorge.Platform.Physics.Physics.OverlapSphere(crate.transform.position, 0.1f), c => c.name == "overflowing crate");
    }
}
