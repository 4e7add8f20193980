using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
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

        long allocated = AllocationCount.Fewest(() =>
        {
            for (int f = 300; f < 400; f++)
            {
                Frame(f);
            }
        });
        Assert.Equal(0, allocated);
    }
    [Fact]
    public void A_dozen_bodies_landing_at_once_for_the_first_time_report_their_contacts_without_garbage()
    {
        // The contacts' bookkeeping and reports after the library's step, in a fresh world each pass: its first landing.
        AllocationCount.WaitForWarmUp();
        long fewest = long.MaxValue;
        for (int pass = 0; pass < AllocationCount.Passes && fewest > 0; pass++)
        {
            var host = new HeadlessHost();
            var crates = new List<EventCounter>();
            host.BuildScene("Landing", _ =>
            {
                Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), layer: 8);
                for (int i = 0; i < 12; i++)
                {
                    var crate = Box("crate" + i, new Vector3((i % 4) * 3f, 1.5f, (i / 4) * 3f), Vector3.One, layer: 7);
                    Body(crate);
                    crates.Add(crate.gameObject.AddComponent<EventCounter>());
                }
            });

            // Falling, touching nothing yet; then landing.
            var world = Engine.GetModule<PhysicsWorld>();
            for (int f = 0; f < 5; f++)
            {
                world.Step(0.02f);
            }

            Assert.All(crates, c => Assert.Equal(0, c.collisionEnters));
            world.Timings = default;
            for (int f = 0; f < 40; f++)
            {
                world.Step(0.02f);
            }

            Assert.All(crates, c => Assert.Equal(1, c.collisionEnters));
            fewest = Math.Min(fewest, world.Timings.BytesAfter);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Many_bodies_moving_in_one_step_for_the_first_time_make_no_garbage_in_the_library()
    {
        // The library notes every shape that moved in a step: a crowd set moving at once must find room for all of them.
        AllocationCount.WaitForWarmUp();
        long fewest = long.MaxValue;
        for (int pass = 0; pass < AllocationCount.Passes && fewest > 0; pass++)
        {
            var host = new HeadlessHost();
            var crowd = new List<GameObject>();
            host.BuildScene("Crowd", _ =>
            {
                Body(Ball("first", new Vector3(-5f, 20f, 0f), 0.4f, layer: 7));
                for (int i = 0; i < 100; i++)
                {
                    var ball = Ball("ball" + i, new Vector3((i % 10) * 2f, 20f, (i / 10) * 2f), 0.4f, layer: 7);
                    Body(ball);
                    ball.gameObject.SetActive(false);
                    crowd.Add(ball.gameObject);
                }
            });

            // The world's first steps with one body falling, then the whole crowd falls at once.
            var world = Engine.GetModule<PhysicsWorld>();
            world.Step(0.02f);
            world.Step(0.02f);
            crowd.ForEach(ball => ball.SetActive(true));
            world.Timings = default;
            for (int f = 0; f < 5; f++)
            {
                world.Step(0.02f);
            }

            fewest = Math.Min(fewest, world.Timings.BytesSimulate);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void More_bodies_landing_at_once_than_a_new_world_has_contacts_for_make_no_garbage_in_the_library()
    {
        // A world starts with room for a thousand contacts and moving shapes; a crowd of loose crates needs more,
        // and gets it as the crates are added.
        AllocationCount.WaitForWarmUp();
        long fewest = long.MaxValue;
        for (int pass = 0; pass < AllocationCount.Passes && fewest > 0; pass++)
        {
            var host = new HeadlessHost();
            host.BuildScene("Crates", _ =>
            {
                // The ground in tiles, as a city's is: each holds a few crates.
                for (int tile = 0; tile < 19 * 19; tile++)
                {
                    Box("ground" + tile, new Vector3(((tile % 19) * 4f) - 37f, -0.5f, ((tile / 19) * 4f) - 37f), new Vector3(4f, 1f, 4f), layer: 8);
                }

                for (int crate = 0; crate < 1300; crate++)
                {
                    Body(Box("crate" + crate, new Vector3(((crate % 36) * 2f) - 36f, 0.6f, ((crate / 36) * 2f) - 36f), new Vector3(0.5f, 0.5f, 0.5f), layer: 7));
                }
            });

            // The world's first step, then the crowd's falling and landing, all of it at once.
            var world = Engine.GetModule<PhysicsWorld>();
            world.Step(0.02f);
            world.Timings = default;
            for (int f = 0; f < 30; f++)
            {
                world.Step(0.02f);
            }

            fewest = Math.Min(fewest, world.Timings.BytesSimulate);
        }

        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("disable collider")]
    [InlineData("static collider")]
    public void A_pooled_object_going_off_and_on_allocates_nothing_once_warm(string how)
    {
        var host = new HeadlessHost();
        var crowd = new List<BoxCollider>();
        EventCounter zone = null!;
        host.BuildScene("Pool", _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), layer: 8);
            zone = Box("zone", new Vector3(0f, 0.5f, 0f), new Vector3(20f, 2f, 20f), trigger: true).gameObject.AddComponent<EventCounter>();
            for (int i = 0; i < 20; i++)
            {
                var soldier = Box("soldier" + i, new Vector3(i - 10f, 0.75f, 0f), new Vector3(0.7f, 1.5f, 0.6f), layer: 7);
                if (how != "static collider")
                {
                    Body(soldier, kinematic: true).useGravity = false;
                }

                crowd.Add(soldier);
            }
        });

        // Each frame one soldier leaves (back to the pool) and the one that left last frame comes back elsewhere.
        void Frame(int f)
        {
            var leaving = crowd[f % crowd.Count];
            var back = crowd[(f + crowd.Count - 1) % crowd.Count];
            if (how == "disable collider")
            {
                leaving.enabled = false;
                back.enabled = true;
            }
            else
            {
                leaving.gameObject.SetActive(false);
                back.gameObject.SetActive(true);
            }

            back.transform.position = new Vector3((f % 17) - 8f, 0.75f, (f % 5) - 2f);
            host.Step();
        }

        for (int f = 0; f < 200; f++)
        {
            Frame(f);
        }

        // Each pass carries on from the frame the last one stopped at; the counts are those of the last pass.
        int exitsBefore = 0;
        int entersBefore = 0;
        int next = 200;
        long allocated = AllocationCount.Fewest(() =>
        {
            exitsBefore = zone.exits;
            entersBefore = zone.enters;
            for (int end = next + 100; next < end; next++)
            {
                Frame(next);
            }
        });

        // The pool still plays by the rules: every leave is an exit, every return a new enter.
        Assert.Equal(100, zone.exits - exitsBefore);
        Assert.Equal(100, zone.enters - entersBefore);
        Assert.Equal(0, allocated);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pulsing_collider_reshapes_in_place_without_garbage(bool withBody)
    {
        var host = new HeadlessHost();
        CapsuleCollider creature = null!;
        EventCounter zone = null!;
        host.BuildScene("Pulse", _ =>
        {
            zone = Box("zone", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 10f), trigger: true).gameObject.AddComponent<EventCounter>();
            var obj = new GameObject("creature");
            creature = obj.AddComponent<CapsuleCollider>();
            creature.center = new Vector3(0f, 0.95f, 0f);
            creature.radius = 0.8f;
            creature.height = 1.9f;
            if (withBody)
            {
                Body(creature, kinematic: true);
            }
        });

        // The creature's punch on every swallow: its scale swings around 1 each frame.
        void Frame(int f)
        {
            creature.transform.localScale = new Vector3(1f + (0.1f * MathF.Sin(f * 0.7f)));
            host.Step();
        }

        for (int f = 0; f < 100; f++)
        {
            Frame(f);
        }

        // Each pass carries on from the frame the last one stopped at.
        int next = 100;
        long allocated = AllocationCount.Fewest(() =>
        {
            for (int end = next + 100; next < end; next++)
            {
                Frame(next);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(1, zone.enters);
        Assert.Equal(0, zone.exits);

        // The reshaped capsule has the new size: at scale 2 its side is 1.6 from the axis.
        creature.transform.localScale = new Vector3(2f);
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(5f, 1.9f, 0f), -Vector3.UnitX, out var hit, 10f, 1));
        Assert.Same(creature, hit.collider);
        Assert.Equal(5f - 1.6f, hit.distance, 2);
    }
    [Fact]
    public void Bouncing_contacts_reuse_their_collision_objects()
    {
        var host = new HeadlessHost();
        Rigidbody crate = null!;
        EventCounter counter = null!;
        BoxCollider ground = null!;
        host.BuildScene("Drops", _ =>
        {
            ground = Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            var box = Box("crate", new Vector3(0f, 2f, 0f), Vector3.One);
            crate = Body(box);
            counter = box.gameObject.AddComponent<EventCounter>();
        });

        // The crate is lifted every 40 frames and lands again: one enter and one exit each time.
        void Frame(int f)
        {
            if (f % 40 == 0)
            {
                crate.position = new Vector3(0f, 1.5f, 0f);
                crate.velocity = Vector3.Zero;
                crate.angularVelocity = Vector3.Zero;
            }

            host.Step();
        }

        for (int f = 0; f < 200; f++)
        {
            Frame(f);
        }

        // Each pass carries on from the frame the last one stopped at; the counts are those of the last pass.
        int enters = 0;
        int exits = 0;
        int next = 200;
        long allocated = AllocationCount.Fewest(() =>
        {
            enters = counter.collisionEnters;
            exits = counter.collisionExits;
            for (int end = next + 200; next < end; next++)
            {
                Frame(next);
            }
        });
        Assert.Equal(5, counter.collisionEnters - enters);
        Assert.Equal(5, counter.collisionExits - exits);
        Assert.Same(ground, counter.lastHit);
        Assert.Equal(0, allocated);
    }
}
