using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Tests.Physics;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Core;

public sealed class PhysicsWarmUpTests
{
    [Fact]
    public void The_throwaway_world_leaves_the_engines_world_and_play_as_they_were()
    {
        // A pile where the order contacts are solved in shows in every pose: it plays the same after the throwaway
        // world has taken its share of the library's body numbers as it does without.
        string before = CratePile.Play(240);
        PhysicsWarmUp.Run();
        Assert.Equal(before, CratePile.Play(240));

        var host = new HeadlessHost();
        host.BuildScene("World", _ => Body(Box("crate", new Vector3(0f, 2f, 0f), Vector3.One)));
        host.StepSeconds(0.2f);
        var world = PhysicsWorld.Current;
        (int colliders, int bodies, int steps) = (world.ColliderCount, world.BodyCount, world.StepCount);
        PhysicsWarmUp.Run();
        Assert.Same(world, PhysicsWorld.Current);
        Assert.Equal((colliders, bodies, steps), (world.ColliderCount, world.BodyCount, world.StepCount));
    }

    [Fact]
    public void Body_numbers_taken_on_another_thread_while_the_engines_world_is_built_and_stepped_change_no_pose()
    {
        // The warm-up may still run when the first bodies of play are made (tests and headless runs do not all
        // wait for it): its body numbers then fall between the game's, which keep their order but not their spacing.
        string calm = CratePile.Play(240);

        // The library stays behind the engine: its numbering is reached by name.
        var takeNumber = Type.GetType("Jitter2.World, Jitter2", throwOnError: true)!
            .GetMethod("RequestId", Type.EmptyTypes)!.CreateDelegate<Func<ulong>>();
        long taken = 0;
        using var stop = new CancellationTokenSource();
        var taker = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                takeNumber();
                Interlocked.Increment(ref taken);
            }
        });
        taker.Start();
        SpinWait.SpinUntil(() => Interlocked.Read(ref taken) > 0);
        string interleaved;
        try
        {
            interleaved = CratePile.Play(240);
        }
        finally
        {
            stop.Cancel();
            taker.Join();
        }

        Assert.Equal(calm, interleaved);
    }
}
