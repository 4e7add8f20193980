using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Physics;

/// <summary>Copies made ahead bring their physics with them: handing one out and letting it touch things makes no garbage and plays as a new copy.</summary>
public sealed class MadeAheadTests
{
    public static TheoryData<string> Kinds() => new() { "dynamic box", "kinematic capsule", "standing ball" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_spare_handed_out_and_touched_for_the_first_time_allocates_nothing(string kind)
    {
        var host = new HeadlessHost();
        host.BuildScene("Drop", _ => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), layer: 8));
        var template = Template(kind);
        var spares = new SpareCopies();
        int spot = 0;
        Rigidbody crate = null!;

        // Each pass: a crate already falling onto a new spot, and a spare made ahead for that spot.
        long allocated = AllocationCount.Fewest(
            () =>
            {
                float x = 4f * spot++;
                crate = Body(Box("crate" + spot, new Vector3(x, 2.6f, 0f), Vector3.One, layer: 7));
                host.Step();
                spares.Reserve(template, 1);
                return x;
            },
            x =>
            {
                var copy = spares.Instantiate(template, null);
                copy.transform.position = new Vector3(x, 0.9f, 0f);
                for (int i = 0; i < 60; i++)
                {
                    host.Step();
                }
            });

        // The last crate came to rest on the copy, not on the ground.
        Assert.True(crate.transform.position.Y > 1.5f, $"crate at {crate.transform.position}");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_spare_that_finds_a_parked_body_leaves_the_one_made_for_it_to_the_next_in_need()
    {
        var host = new HeadlessHost();
        host.BuildScene("Swap", _ => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), layer: 8));
        var template = Template("dynamic box");
        var spares = new SpareCopies();
        int round = 0;

        // Each pass: a crate made in play parks its body, a spare takes that body, and the crate wants one again.
        long allocated = AllocationCount.Fewest(
            () =>
            {
                float x = 6f * round++;
                var crate = Body(Box("crate" + round, new Vector3(x, 0.5f, 0f), Vector3.One, layer: 7));
                host.Step();
                crate.gameObject.SetActive(false);
                host.Step();
                spares.Reserve(template, 1);
                return (crate, x);
            },
            subject =>
            {
                var copy = spares.Instantiate(template, null);
                copy.transform.position = new Vector3(subject.x + 2f, 0.9f, 0f);
                host.Step();
                subject.crate.gameObject.SetActive(true);
                host.Step();
            });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_collider_given_its_shape_ahead_is_first_switched_on_in_play_without_garbage_and_found_where_it_is()
    {
        var host = new HeadlessHost();
        host.BuildScene("Bubbles", _ => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), layer: 8));
        var found = new Collider[4];
        int round = 0;

        // Each pass: a bubble under a switched-off parent given its shape ahead, and a parked body for it to stand on,
        // as a city has from the objects that already came and went.
        SphereCollider bubble = null!;
        long allocated = AllocationCount.Fewest(
            () =>
            {
                float x = 6f * round++;
                var gone = Ball("gone" + round, new Vector3(x, 0.5f, 8f), 0.5f, layer: 9);
                host.Step();
                gone.gameObject.SetActive(false);
                var holder = new GameObject("holder" + round);
                holder.transform.position = new Vector3(x, 1f, 0f);
                holder.transform.localScale = new Vector3(1.5f);
                holder.SetActive(false);
                bubble = new GameObject("bubble" + round, holder.transform) { layer = 9 }.AddComponent<SphereCollider>();
                bubble.radius = 0.8f;
                bubble.isTrigger = true;
                bubble.MakeShapeAhead();
                host.Step();
                return holder;
            },
            holder =>
            {
                holder.SetActive(true);
                host.Step();
            });

        // Made ahead at no scale, the shape registers at its object's: 1.2 around the holder, on layer 9 alone.
        var centre = bubble.transform.position;
        Assert.Equal(1, Gorge.Platform.Physics.Physics.OverlapSphereNonAlloc(centre + new Vector3(1.15f, 0f, 0f), 0.01f, found, 1 << 9));
        Assert.Same(bubble, found[0]);
        Assert.Equal(0, Gorge.Platform.Physics.Physics.OverlapSphereNonAlloc(centre + new Vector3(1.25f, 0f, 0f), 0.01f, found, 1 << 9));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pile_that_falls_apart_after_many_bodies_were_made_ahead_splits_without_garbage()
    {
        // A city built behind the game-over panel makes a body for each of its spares while the old city plays on:
        // each new body takes an island, and the old city's piles must still find islands for their parts.
        AllocationCount.WaitForWarmUp();
        long fewest = long.MaxValue;
        for (int pass = 0; pass < AllocationCount.Passes && fewest > 0; pass++)
        {
            var host = new HeadlessHost();
            var crates = new List<Rigidbody>();
            host.BuildScene("Pile", _ =>
            {
                Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), layer: 8);
                for (int i = 0; i < 5; i++)
                {
                    crates.Add(Body(Box("crate" + i, new Vector3(0f, 0.5f + i, 0f), Vector3.One, layer: 7)));
                }
            });

            host.Step(60);
            new SpareCopies().Reserve(Template("dynamic box"), 40);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < crates.Count; i++)
            {
                float angle = i * 1.3f;
                crates[i].velocity = new Vector3(MathF.Cos(angle) * 6f, 2f, MathF.Sin(angle) * 6f);
            }

            host.Step(30);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

            // Apart: no crate rests on another.
            for (int i = 1; i < crates.Count; i++)
            {
                Assert.True(Vector2.Distance(new Vector2(crates[i].position.X, crates[i].position.Z), Vector2.Zero) > 2f, $"crate {i} at {crates[i].position}");
            }
        }

        Assert.Equal(0, fewest);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_spare_plays_exactly_as_a_copy_made_when_it_was_handed_out(string kind)
    {
        var madeThen = PlayPile(kind, madeAhead: false);
        var madeAhead = PlayPile(kind, madeAhead: true);
        Assert.Equal(madeThen, madeAhead);
    }

    /// <summary>
    /// Crates made after the spares fall, then two copies join the pile under them; returns where everything ends
    /// up. Made ahead or not, the copies come out after the crates, so they must act as the younger ones.
    /// </summary>
    private static List<(Vector3, Quaternion)> PlayPile(string kind, bool madeAhead)
    {
        var host = new HeadlessHost();
        host.BuildScene("Pile", _ => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer: 8));
        var template = Template(kind);
        var spares = new SpareCopies();
        if (madeAhead)
        {
            spares.Reserve(template, 2);
        }

        var moving = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            moving.Add(Body(Box("crate" + i, new Vector3(0.15f * i, 2.2f + (1.1f * i), 0.1f * i), Vector3.One, layer: 7)).transform);
        }

        host.Step();
        for (int i = 0; i < 2; i++)
        {
            var copy = spares.Instantiate(template, null);
            copy.transform.SetPositionAndRotation(new Vector3(0.4f * i, 0.9f, -0.2f * i), Quaternion.CreateFromYawPitchRoll(0.3f * i, 0f, 0f));
            moving.Add(copy.transform);
        }

        for (int i = 0; i < 150; i++)
        {
            host.Step();
        }

        return moving.Select(t => (t.position, t.rotation)).ToList();
    }

    private static GameObject Template(string kind)
    {
        var template = GameObject.CreateTemplate(kind);
        template.layer = 7;
        switch (kind)
        {
            case "dynamic box":
                template.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.8f, 0.7f);
                template.AddComponent<Rigidbody>();
                break;
            case "kinematic capsule":
                var capsule = template.AddComponent<CapsuleCollider>();
                capsule.radius = 0.45f;
                capsule.height = 1.8f;
                template.AddComponent<Rigidbody>().isKinematic = true;
                break;
            default:
                template.AddComponent<SphereCollider>().radius = 0.9f;
                break;
        }

        return template;
    }
}
