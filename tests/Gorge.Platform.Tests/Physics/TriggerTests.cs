/*
 * Checks when trigger enters, stays and exits are reported and whom they reach, by building small
 * scenes in a headless host and stepping it. ContactRecorder components write what they hear to a
 * journal, as "TriggerEnter:" and the name of the object on the other side, and most checks
 * compare those lines. A test changes a position, a layer or a collider between steps, and the
 * physics takes notice in the next host.Step, so a check must come after that step.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Physics;

using Physics = Gorge.Platform.Physics.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The hole spans -1 to 1 on each axis and the walker's radius is 0.5, so from x = -5 it
    /// touches nothing until a test brings it to about x = -1.5.
    /// </summary>
    private static (HeadlessHost Host, ContactRecorder Zone, ContactRecorder Walker, Rigidbody Body) Walkway()
    {
        var host = new HeadlessHost();
        ContactRecorder zone = null!;
        ContactRecorder walker = null!;
        Rigidbody body = null!;
        host.BuildScene("Walkway", _ =>
        {
            var hole = Box("hole", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            zone = hole.gameObject.AddComponent<ContactRecorder>();
            var ball = Ball("walker", new Vector3(-5f, 0f, 0f), 0.5f);
            body = Body(ball, kinematic: true);
            walker = ball.gameObject.AddComponent<ContactRecorder>();
        });
        return (host, zone, walker, body);
    }

    [Fact]
    public void Walking_through_a_trigger_enters_stays_and_exits_once_on_both_sides()
    {
        var (host, zone, walker, body) = Walkway();
        for (int i = 0; i < 100; i++)
        {
            // A hundred moves of 0.1 go from x = -5 to 5; the overlap lasts from about -1.5 to
            // 1.5, some thirty frames, which leaves ample room for more than five stays.
            body.transform.position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }

        Assert.Equal(1, zone.Count("TriggerEnter"));
        Assert.Equal(1, zone.Count("TriggerExit"));
        Assert.Equal(1, walker.Count("TriggerEnter"));
        Assert.Equal(1, walker.Count("TriggerExit"));
        Assert.Equal("TriggerEnter:walker", zone.journal[0]);
        Assert.Equal("TriggerExit:walker", zone.journal[^1]);
        Assert.True(zone.Count("TriggerStay") > 5);
        Assert.All(zone.journal.Skip(1).SkipLast(1), line => Assert.Equal("TriggerStay:walker", line));
        Assert.Equal("TriggerEnter:hole", walker.journal[0]);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("disable and enable again")]
    public void Leaving_by_other_means_than_walking_still_exits(string how)
    {
        var (host, zone, walker, body) = Walkway();
        // Put straight into the middle without crossing the edge. Stays are filtered out below
        // because their number does not matter here.
        body.transform.position = Vector3.Zero;
        host.Step(3);
        Assert.Equal(["TriggerEnter:walker"], zone.journal.Where(l => !l.StartsWith("TriggerStay", StringComparison.Ordinal)));

        var collider = walker.GetComponent<SphereCollider>()!;
        switch (how)
        {
            case "disable collider":
                collider.enabled = false;
                break;
            case "deactivate object":
                walker.gameObject.SetActive(false);
                break;
            case "destroy object":
                EngineObject.Destroy(walker.gameObject);
                break;
            default:
                // Both changes fall between two steps, so the collider looks untouched at the next
                // one; the zone must still report an exit and a fresh enter.
                collider.enabled = false;
                collider.enabled = true;
                break;
        }

        zone.journal.Clear();
        host.Step(3);
        if (how == "disable and enable again")
        {
            Assert.Equal(["TriggerExit:walker", "TriggerEnter:walker", "TriggerStay:walker"], zone.journal.Take(3));
        }
        else
        {
            // A destruction takes effect at the end of the frame, so one more stay may come first.
            Assert.Equal("TriggerExit:walker", zone.journal[^1]);
            Assert.Equal(1, zone.Count("TriggerExit"));
            Assert.Equal(0, zone.Count("TriggerEnter"));
        }

        if (how is "disable collider" or "deactivate object")
        {
            // The walker's own components hear the exit too.
            Assert.Equal("TriggerExit:hole", walker.journal[^1]);
        }
    }

    [Fact]
    public void Trigger_ignores_layers_that_do_not_collide_and_follows_layer_changes()
    {
        var (host, zone, walker, body) = Walkway();
        walker.gameObject.layer = 7;
        zone.gameObject.layer = 14;
        // Set before the first step, so the pair never forms although the walker is then put in
        // the middle of the zone.
        Physics.IgnoreLayerCollision(7, 14);
        body.transform.position = Vector3.Zero;
        host.Step(3);
        Assert.Empty(zone.journal);

        walker.gameObject.layer = 6;
        host.Step();
        Assert.Equal("TriggerEnter:walker", zone.journal[0]);

        walker.gameObject.layer = 7;
        zone.journal.Clear();
        host.Step();
        // The exit stands alone: the step that drops the pair reports no stay for it.
        Assert.Equal(["TriggerExit:walker"], zone.journal);
    }

    [Fact]
    public void Trigger_callbacks_reach_the_rigid_body_object_of_a_child_collider()
    {
        var host = new HeadlessHost();
        ContactRecorder root = null!;
        ContactRecorder zone = null!;
        host.BuildScene("Compound", _ =>
        {
            zone = Box("hole", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).gameObject.AddComponent<ContactRecorder>();
            var enemy = new GameObject("enemy");
            enemy.transform.position = new Vector3(0f, 0f, 5f);
            var rb = enemy.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            // The recorder sits beside the rigid body on the parent, which has no collider of its
            // own; the sphere is on the child, so what the recorder hears comes by way of the
            // body.
            root = enemy.AddComponent<ContactRecorder>();
            var checker = new GameObject("checker", enemy.transform);
            checker.AddComponent<SphereCollider>().isTrigger = true;
        });

        root.transform.position = Vector3.Zero;
        host.Step(2);
        Assert.Equal("TriggerEnter:hole", root.journal[0]);
        // The zone is told of the collider's object, not of the body's.
        Assert.Equal("TriggerEnter:checker", zone.journal[0]);
    }

    [Fact]
    public void Changing_layer_inside_a_trigger_keeps_the_pair()
    {
        var host = new HeadlessHost();
        LayerSwitcher switcher = null!;
        host.BuildScene("Hole", _ =>
        {
            Ball("hole", Vector3.Zero, 2f, layer: 9, trigger: true);
            var enemy = Box("enemy", new Vector3(-6f, 0f, 0f), Vector3.One, layer: 7);
            Body(enemy, kinematic: true);
            var checker = Ball("checker", Vector3.Zero, 0.5f, layer: 7, trigger: true);
            // Passing false keeps the local position, which puts the checker at the enemy's
            // centre; keeping the world position would leave it at the origin, inside the hole
            // from the start.
            checker.transform.SetParent(enemy.transform, false);
            switcher = checker.gameObject.AddComponent<LayerSwitcher>();
        });

        var enemyTransform = GameObject.Find("enemy")!.transform;
        for (int i = 0; i < 120; i++)
        {
            // The enemy goes from x = -6 to 6, and the checker overlaps the hole between about
            // -2.5 and 2.5, so it starts and ends outside.
            enemyTransform.position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }

        // A pair broken and made again by the layer change would add a second enter and exit here.
        Assert.Equal(["enter", "exit"], switcher.journal);
        Assert.Equal(7, switcher.gameObject.layer);
    }

    [Fact]
    public void A_turning_or_growing_collider_stays_in_its_trigger()
    {
        var host = new HeadlessHost();
        ContactRecorder zone = null!;
        Transform turret = null!;
        SphereCollider ball = null!;
        host.BuildScene("Turret", _ =>
        {
            zone = Box("zone", Vector3.Zero, new Vector3(6f, 6f, 6f), trigger: true).gameObject.AddComponent<ContactRecorder>();
            zone.recordStay = false;
            var tank = Box("tank", Vector3.Zero, Vector3.One);
            Body(tank, kinematic: true);
            turret = new GameObject("turret", tank.transform).transform;
            turret.localPosition = new Vector3(1f, 0f, 0f);
            turret.gameObject.AddComponent<BoxCollider>();
            ball = Ball("ball", new Vector3(0f, 2f, 0f), 0.3f);
        });

        for (int i = 0; i < 30; i++)
        {
            turret.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.2f);
            // The radius grows from 0.3 to 0.59, so the ball at y = 2 reaches 2.59 at most and
            // stays below the zone's top at 3.
            ball.radius = 0.3f + (i * 0.01f);
            host.Step();
        }

        // Sorted, because the order of the three enters does not matter. The exact list also rules
        // out an exit or a second enter.
        Assert.Equal(["TriggerEnter:ball", "TriggerEnter:tank", "TriggerEnter:turret"], zone.journal.Order(StringComparer.Ordinal));
    }
}
