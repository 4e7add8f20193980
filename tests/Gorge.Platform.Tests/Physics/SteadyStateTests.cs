using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Physics;

using Physics = Gorge.Platform.Physics.Physics;

public sealed class SteadyStateTests
{
    [Fact]
    public void Stepping_and_querying_a_busy_scene_allocates_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var walkers = new List<Rigidbody>();
        host.BuildScene("Busy", _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), layer: 8);
            for (int i = 0; i < 30; i++)
            {
                var crate = Box("crate" + i, new Vector3((i % 6) * 2f, 1f + (i / 6), (i / 6) * 2f), Vector3.One, layer: 7);
                Body(crate);
                crate.gameObject.AddComponent<ContactRecorder>().recordStay = false;
            }

            var zone = Box("zone", new Vector3(-10f, 0.5f, 0f), new Vector3(6f, 2f, 6f), trigger: true);
            zone.gameObject.AddComponent<ContactRecorder>().recordStay = false;
            for (int i = 0; i < 5; i++)
            {
                walkers.Add(Body(Ball("walker" + i, new Vector3(-10f + i, 0.5f, 0f), 0.4f, layer: 6), kinematic: true));
            }
        });

        var buffer = new Collider[64];
        var world = Engine.GetModule<PhysicsWorld>();
        void Frame(int f)
        {
            // Walkers sway inside the zone: stays, no enters or exits.
            foreach (var w in walkers)
            {
                w.transform.position += new Vector3(MathF.Sin(f * 0.1f) * 0.01f, 0f, 0f);
            }

            world.Step(0.02f);
            Physics.OverlapSphereNonAlloc(new Vector3(4f, 0.5f, 4f), 3f, buffer, 128);
            Physics.OverlapSphereNonAlloc(new Vector3(-10f, 0.5f, 0f), 2f, buffer);
            Physics.Raycast(new Vector3(4f, 10f, 4f), -Vector3.UnitY, out _, 50f);
        }

        for (int f = 0; f < 300; f++)
        {
            Frame(f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 300; f < 400; f++)
        {
            Frame(f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
