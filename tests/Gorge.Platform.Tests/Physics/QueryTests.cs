/*
 * Checks the 3D physics queries: sphere overlaps, raycasts, sphere casts and layer masks, against
 * boxes, balls and meshes. Each test builds a scene through a HeadlessHost, usually steps it once
 * so the world takes in the colliders, and then asks the static Physics class. Several tests
 * change colliders between steps, because some changes must show in the next query while a moved
 * transform needs a step or a sync. Expected numbers come from the geometry of the shapes.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Physics;

using Physics = Gorge.Platform.Physics.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Layers 6, 7 and 8 answer to mask bits 64, 128 and 256. The near faces lie at 2.5 for the
    /// soldier and the hole, 3 for the house and 8.5 for the far soldier, which decides what each
    /// radius reaches. The hole is the only trigger.
    /// </summary>
    private static HeadlessHost Arena()
    {
        var host = new HeadlessHost();
        host.BuildScene("Arena", _ =>
        {
            Ball("player", new Vector3(0f, 0f, 0f), 0.5f, layer: 6);
            Box("soldier", new Vector3(3f, 0f, 0f), Vector3.One, layer: 7);
            Box("far soldier", new Vector3(9f, 0f, 0f), Vector3.One, layer: 7);
            Box("house", new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 2f), layer: 8);
            Box("hole", new Vector3(-3f, 0f, 0f), Vector3.One, layer: 7, trigger: true);
        });
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(64, 5f, QueryTriggerInteraction.UseGlobal, new[] { "player" })]
    [InlineData(128, 5f, QueryTriggerInteraction.UseGlobal, new[] { "hole", "soldier" })]
    [InlineData(128, 5f, QueryTriggerInteraction.Ignore, new[] { "soldier" })]
    [InlineData(192, 5f, QueryTriggerInteraction.Ignore, new[] { "player", "soldier" })]
    [InlineData(-1, 3.1f, QueryTriggerInteraction.UseGlobal, new[] { "hole", "house", "player", "soldier" })]
    [InlineData(-1, 20f, QueryTriggerInteraction.Collide, new[] { "far soldier", "hole", "house", "player", "soldier" })]
    [InlineData(256, 3.05f, QueryTriggerInteraction.UseGlobal, new[] { "house" })]
    [InlineData(256, 2.95f, QueryTriggerInteraction.UseGlobal, new string[0])]
    public void Overlap_sphere_finds_the_colliders_of_the_masked_layers(int mask, float radius, QueryTriggerInteraction triggers, string[] expected)
    {
        // The host is not kept: the queries are static and read the scene it has just built. The
        // house's face at z = 3 separates the radii 3.05 and 2.95.
        Arena();
        var buffer = new Collider[16];
        int count = Physics.OverlapSphereNonAlloc(Vector3.Zero, radius, buffer, mask, triggers);
        Assert.Equal(expected, Names(buffer, count));
        // The allocating form must give the same names as the buffer form for the same arguments.
        Assert.Equal(expected, Names(Physics.OverlapSphere(Vector3.Zero, radius, mask, triggers), expected.Length));
    }

    [Fact]
    public void Overlap_sphere_tests_the_exact_shape_not_the_box_around_it()
    {
        var host = new HeadlessHost();
        host.BuildScene("Corner", _ =>
        {
            // A 2x2x2 box turned 45 degrees: one vertical edge points at the origin from x = 0.786.
            var box = Box("turned", new Vector3(2.2f, 0f, 0f), new Vector3(2f, 2f, 2f));
            box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            Ball("ball", new Vector3(0f, 0f, -2.6f), 0.5f);
        });
        host.Step();

        // The edge is at 2.2 - 1.414 = 0.786, so a radius of 0.7 falls short and 0.8 reaches it.
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.7f));
        Assert.Equal("turned", Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.8f)).name);

        // Inside the turned box's axis-aligned bounds but 1.05 away from its faces.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0.5f, 0f, 1.2f), 0.4f));
        Assert.Single(Physics.OverlapSphere(new Vector3(0.5f, 0f, 1.2f), 1.1f));

        // Sphere against sphere: the ball's surface is 1.1 from (0, 0, -1).
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, -1f), 1.05f));
        Assert.Equal("ball", Assert.Single(Physics.OverlapSphere(new Vector3(0f, 0f, -1f), 1.15f)).name);
    }

    [Fact]
    public void Overlap_sphere_sees_colliders_enabled_and_disabled_since_the_last_step()
    {
        var host = Arena();
        var soldier = GameObject.Find("soldier")!;
        soldier.GetComponent<BoxCollider>()!.enabled = false;
        // No step runs between the switch and the query, so a disabled collider has to vanish at
        // once. Mask 128 is the soldier's layer 7.
        Assert.Empty(Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.2f, 128));

        soldier.GetComponent<BoxCollider>()!.enabled = true;
        Assert.Single(Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.2f, 128));

        soldier.SetActive(false);
        Assert.Empty(Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.2f, 128));

        // A moved transform is seen after the next physics step (or an explicit sync).
        soldier.SetActive(true);
        soldier.transform.position = new Vector3(3f, 0f, 10f);
        // Pushes the new position into the physics world without advancing time, so the old place
        // is empty and the new one filled before any step.
        Physics.SyncTransforms();
        Assert.Empty(Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.2f, 128));
        Assert.Single(Physics.OverlapSphere(new Vector3(3f, 0f, 10f), 0.2f, 128));
        // Further steps must not bring the soldier back to a stale position.
        host.Step(2);
        Assert.Single(Physics.OverlapSphere(new Vector3(3f, 0f, 10f), 0.2f, 128));
    }

    [Fact]
    public void Overlap_sphere_follows_a_moving_body_when_colliders_come_and_go_between_steps()
    {
        var host = new HeadlessHost();
        Rigidbody runner = null!;
        BoxCollider late = null!;
        host.BuildScene("Runway", _ =>
        {
            runner = Body(Box("runner", Vector3.Zero, Vector3.One));
            // Without gravity the runner moves only along x, so the distance travelled can be read
            // from X alone.
            runner.useGravity = false;
            // Stands 20 units off the track, too far for the small query spheres, so it affects
            // the test only by joining and leaving the world.
            late = Box("late", new Vector3(0f, 0f, 20f), Vector3.One);
            late.enabled = false;
        });
        host.Step();
        runner.velocity = new Vector3(30f, 0f, 0f);
        var start = runner.transform.position;
        for (int frame = 0; frame < 12; frame++)
        {
            host.Step();
            var at = runner.transform.position;
            Assert.Single(Physics.OverlapSphere(at, 0.3f, 1));

            // A collider joining or leaving rebuilds the grid before the next step: the runner stays where it is now.
            late.enabled = !late.enabled;
            Assert.Equal(new[] { "runner" }, Names(Physics.OverlapSphere(at, 0.3f, 1), 1));
            if (at.X - start.X > 2f)
            {
                // The box reaches 0.5 from its centre and the sphere 0.3, so 2 units back nothing
                // can touch. A hit there would be an old position left in the grid.
                Assert.Empty(Physics.OverlapSphere(at - new Vector3(2f, 0f, 0f), 0.3f, 1));
            }
        }

        // Guards against a runner that stands still, which would pass the checks in the loop
        // without testing any movement.
        Assert.True(runner.transform.position.X - start.X > 4f, "the runner kept moving");
    }

    // Switching colliders off and on in any order must leave every other one with its own body, place and
    // trigger standing: the world moves the last one into each freed place. Each number switches that box over.
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { 2, 3 })]
    [InlineData(new[] { 4, 1 })]
    [InlineData(new[] { 0, 2, 4 })]
    [InlineData(new[] { 5, 0, 3, 1, 2 })]
    [InlineData(new[] { 1, 1, 4 })]
    [InlineData(new[] { 4, 4, 1 })]
    [InlineData(new[] { 2, 0, 2, 5, 0, 1 })]
    public void Colliders_switched_off_and_on_in_any_order_leave_the_others_where_they_are(int[] switches)
    {
        const int Count = 6;
        var host = new HeadlessHost();
        var boxes = new BoxCollider[Count];
        host.BuildScene("Row", _ =>
        {
            for (int i = 0; i < Count; i++)
            {
                // Boxes stand 3 apart, so a sphere of 0.2 at one centre cannot touch a neighbour.
                // Boxes 1 and 4 are triggers, which shows whether the flag stays with its own box.
                boxes[i] = Box("b" + i, new Vector3(3f * i, 0f, 0f), Vector3.One, layer: 7, trigger: i is 1 or 4);
            }

            // One box gets a kinematic body, so the row mixes colliders with and without a body
            // when places are reused.
            Body(boxes[2], kinematic: true);
        });
        host.Step();

        // Each switch reaches the world before the next one (a sync brings it up to date at once).
        Physics.SyncTransforms();
        foreach (int i in switches)
        {
            // A number given twice switches the box off and on again: 2, 0, 2, 5, 0, 1 ends with
            // only 5 and 1 off.
            boxes[i].enabled = !boxes[i].enabled;
            Physics.SyncTransforms();
        }

        // Every box that is still on moves away: each must take its own shape along.
        for (int i = 0; i < Count; i++)
        {
            // Boxes that are off are moved too, so they are in the same row when they are switched
            // on again below.
            boxes[i].transform.position = new Vector3(3f * i, 0f, 5f);
        }

        host.Step(2);
        for (int i = 0; i < Count; i++)
        {
            bool on = boxes[i].enabled;
            Assert.Empty(Physics.OverlapSphere(new Vector3(3f * i, 0f, 0f), 0.2f, 128, QueryTriggerInteraction.Collide));
            var found = Physics.OverlapSphere(new Vector3(3f * i, 0f, 5f), 0.2f, 128, QueryTriggerInteraction.Collide);
            // A box that is off must be found in neither place; one that is on must be found
            // alone, under its own name.
            Assert.Equal(on ? new[] { "b" + i } : [], found.Select(c => c.name).ToArray());
        }

        // All on again, and both triggers still report a body that walks into them.
        foreach (var box in boxes)
        {
            box.enabled = true;
        }

        // Starts at z = -5, ten units from the row, so it touches nothing until it is moved. Its
        // kinematic body lets the test place it by hand.
        var probe = Ball("probe", new Vector3(0f, 0f, -5f), 0.2f, layer: 7);
        Body(probe, kinematic: true);
        var seen = probe.gameObject.AddComponent<ContactRecorder>();
        host.Step();
        foreach (int i in new[] { 1, 4 })
        {
            probe.transform.position = new Vector3(3f * i, 0f, 5f);
            host.Step(2);
            // The journal is cleared after each round, so exactly one enter is expected for this
            // trigger alone.
            Assert.Equal(1, seen.Count("TriggerEnter"));
            probe.transform.position = new Vector3(0f, 0f, -5f);
            host.Step(2);
            // Naming the box in the exit shows that the contact belongs to the right collider, not
            // to one that took over its place.
            Assert.Equal("TriggerExit:b" + i, seen.journal[^1]);
            seen.journal.Clear();
        }

        // Six boxes plus the probe, which is back at (0, 0, -5), about 12.5 from this centre and
        // so within 20.
        Assert.Equal(Count + 1, Physics.OverlapSphere(new Vector3(7.5f, 0f, 5f), 20f, 128, QueryTriggerInteraction.Collide).Length);
    }

    [Fact]
    public void Overlap_sphere_sees_a_layer_or_trigger_change_made_since_the_last_step()
    {
        var host = Arena();
        var soldier = GameObject.Find("soldier")!;
        var at = new Vector3(3f, 0f, 0f);

        // Falling into a hole moves the soldier to layer 14 in the middle of a frame: it is no enemy from then on.
        soldier.layer = 14;
        // Asked before any step: the query has to use the layer the object has now, not the one
        // from the last step.
        Assert.Empty(Physics.OverlapSphere(at, 0.2f, 128));
        soldier.layer = 7;
        host.Step();
        Assert.Single(Physics.OverlapSphere(at, 0.2f, 128));

        soldier.GetComponent<BoxCollider>()!.isTrigger = true;
        // The box has not moved; only its flag changed, so Ignore must drop it and Collide must
        // still find it.
        Assert.Empty(Physics.OverlapSphere(at, 0.2f, 128, QueryTriggerInteraction.Ignore));
        Assert.Single(Physics.OverlapSphere(at, 0.2f, 128, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Overlap_sphere_in_a_crowd_finds_exactly_the_shapes_it_touches()
    {
        // Enough shapes on the layers that the query walks the grid's cells rather than the layer's list.
        var random = new Random(5);
        var balls = new List<(SphereCollider Ball, Vector3 At, float Radius)>();
        var host = new HeadlessHost();
        host.BuildScene("Crowd", _ =>
        {
            for (int i = 0; i < 400; i++)
            {
                var at = new Vector3((float)(random.NextDouble() * 40) - 20f, (float)random.NextDouble() * 2f, (float)(random.NextDouble() * 40) - 20f);
                float radius = 0.2f + ((float)random.NextDouble() * 1.2f);
                var ball = Ball("ball " + i, at, radius, layer: 7 + (i % 2));
                // Every third ball gets a kinematic body, so both kinds of collider are searched
                // by the same queries.
                if (i % 3 == 0)
                {
                    Body(ball, kinematic: true);
                }

                balls.Add((ball, at, radius));
            }
        });
        host.Step();

        var buffer = new Collider[64];
        for (int q = 0; q < 200; q++)
        {
            var centre = new Vector3((float)(random.NextDouble() * 44) - 22f, (float)random.NextDouble() * 2f, (float)(random.NextDouble() * 44) - 22f);
            float radius = 0.1f + ((float)random.NextDouble() * 3f);
            // Every third query asks for layer 7 alone, so the balls on layer 8 must be left out
            // even when touched.
            int mask = q % 3 == 0 ? 1 << 7 : (1 << 7) | (1 << 8);
            int count = Physics.OverlapSphereNonAlloc(centre, radius, buffer, mask);
            var found = buffer.Take(count).ToHashSet();
            // The set drops duplicates, so equal counts prove that no ball was reported twice.
            Assert.Equal(count, found.Count);
            foreach (var (ball, at, r) in balls)
            {
                float gap = Vector3.Distance(at, centre) - radius - r;
                bool masked = (mask & (1 << ball.gameObject.layer)) != 0;
                // Balls within 0.001 of just touching are skipped, since float rounding may decide
                // them either way. For example, radii 1 and 0.5 at distance 1.4 give a gap of
                // -0.1, a clear touch.
                if (MathF.Abs(gap) > 1e-3f)
                {
                    // Compares both ways: a touched ball on a masked layer must be found, and any
                    // other must not.
                    Assert.True(found.Contains(ball) == (masked && gap < 0f), $"query {q}: {ball.name} is {gap} from the sphere");
                }
            }
        }
    }

    [Fact]
    public void Overlap_sphere_non_alloc_stops_at_the_end_of_the_buffer()
    {
        Arena();
        var buffer = new Collider[2];
        // A radius of 20 reaches all five colliders, but the count returned is what was written,
        // not what was touched.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 20f, buffer));
        Assert.All(buffer, Assert.NotNull);
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_of_the_masked_layers()
    {
        var host = new HeadlessHost();
        host.BuildScene("Lane", _ =>
        {
            Box("near", new Vector3(0f, 0f, 5f), Vector3.One, layer: 7);
            Box("middle", new Vector3(0f, 0f, 10f), Vector3.One, layer: 8);
            Ball("far", new Vector3(0f, 0f, 15f), 1f, layer: 8);
            Box("ghost", new Vector3(0f, 0f, 2f), Vector3.One, layer: 8, trigger: true);
        });
        host.Step();

        // The direction has length 3, yet the distance is expected in world units: the near box's
        // face is at 5 - 0.5 = 4.5. The ghost's face at 1.5 is closer but is a trigger, ignored
        // here.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit, 100f, -1, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.collider!.name);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Same(hit.collider.transform, hit.transform);

        // Mask 256 leaves out the near box on layer 7, and without an explicit setting the trigger
        // counts as a hit.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, 100f, 256));
        Assert.Equal("ghost", hit.collider!.name);

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, 100f, 256, QueryTriggerInteraction.Ignore));
        Assert.Equal("middle", hit.collider!.name);

        // Starts beyond the middle box, which ends at 10.5. The ball's surface is at 15 - 1 = 14,
        // so the distance is 2.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 12f), Vector3.UnitZ), out hit, 100f, 256));
        Assert.Equal("far", hit.collider!.name);
        Assert.Equal(2f, hit.distance, 3);

        // Too short, wrong layer, pointing away.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 4f, 128));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 100f, 1 << 3));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, 100f));
    }

    [Fact]
    public void Raycast_ignores_a_collider_that_holds_its_origin()
    {
        var host = new HeadlessHost();
        host.BuildScene("Inside", _ =>
        {
            Box("around", Vector3.Zero, new Vector3(2f, 2f, 2f));
            Box("ahead", new Vector3(0f, 0f, 6f), Vector3.One);
        });
        host.Step();

        // The ray starts at the centre of the first box and leaves through its face at z = 1,
        // which must not be reported either.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("ahead", hit.collider!.name);
    }

    [Fact]
    public void Sphere_cast_stops_where_the_sphere_first_touches()
    {
        var host = new HeadlessHost();
        host.BuildScene("Sweep", _ =>
        {
            Box("wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f), layer: 8);
            Box("post", new Vector3(1.4f, 0f, 4f), new Vector3(0.2f, 4f, 0.2f), layer: 7);
            Box("around", Vector3.Zero, new Vector3(3f, 3f, 3f), layer: 9);
        });
        host.Step();

        // The ray passes the post by 1.4; a sphere of radius 1.5 catches its near edge.
        Assert.True(Physics.SphereCast(Vector3.Zero, 1.5f, Vector3.UnitZ, out var hit, 100f, 128 | 256));
        Assert.Equal("post", hit.collider!.name);
        Assert.True(hit.distance is > 3f and < 3.9f);
        // A radius of 1 is less than 1.3, so the sphere passes the post and stops at the wall: 9.5
        // - 1 = 8.5. The distance is the centre's travel, while the point lies on the wall's face.
        Assert.True(Physics.SphereCast(new Ray(Vector3.Zero, Vector3.UnitZ), 1f, out hit, 100f, 128 | 256));
        Assert.Equal("wall", hit.collider!.name);
        Assert.Equal(8.5f, hit.distance, 2);
        Assert.Equal(-1f, hit.normal.Z, 2);
        Assert.Equal(9.5f, hit.point.Z, 2);
        // The sphere would touch after 8.5, so a limit of 8 gives no hit.
        Assert.False(Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out _, 8f, 128 | 256));

        // The box the sphere starts in is not hit.
        Assert.False(Physics.SphereCast(Vector3.Zero, 1f, -Vector3.UnitZ, out _, 100f));
    }

    [Fact]
    public void Raycast_all_lists_hits_nearest_first()
    {
        var host = new HeadlessHost();
        host.BuildScene("Row", _ =>
        {
            // Added out of order along the ray, so the expected result cannot come from the order
            // of creation.
            Box("c", new Vector3(0f, 0f, 9f), Vector3.One);
            Box("a", new Vector3(0f, 0f, 3f), Vector3.One);
            Box("b", new Vector3(0f, 0f, 6f), Vector3.One);
        });
        host.Step();

        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f);
        Assert.Equal(["a", "b", "c"], hits.Select(h => h.collider!.name));
        // The face of b is at 5.5 and that of c at 8.5, so a limit of 7 keeps only the first two.
        Assert.Equal(["a", "b"], Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 7f).Select(h => h.collider!.name));
    }

    [Fact]
    public void Mesh_collider_is_found_by_rays_and_spheres()
    {
        var host = new HeadlessHost();
        host.BuildScene("Ground", _ =>
        {
            // A flat 10 x 10 square of two triangles that share the diagonal from corner 0 to
            // corner 2.
            var mesh = new Mesh("quad")
            {
                vertices = [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)],
                triangles = [0, 2, 1, 0, 3, 2],
            };
            var ground = new GameObject("ground") { layer = 8 };
            ground.transform.position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
        });
        host.Step();

        Assert.True(Physics.Raycast(new Vector3(2f, 5f, 1f), -Vector3.UnitY, out var hit, 100f, 256));
        Assert.Equal("ground", hit.collider!.name);
        Assert.Equal(6f, hit.distance, 3);
        // The floor is at y = -1, half a unit below the centre, so 0.6 reaches it and 0.4 does
        // not.
        Assert.Single(Physics.OverlapSphere(new Vector3(4.9f, -0.5f, 0f), 0.6f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(4.9f, -0.5f, 0f), 0.4f));

        // Over the diagonal the sphere touches both triangles: the collider is still reported once.
        Assert.Single(Physics.OverlapSphere(new Vector3(0f, -0.5f, 0f), 0.6f));
        // Level with the floor but 1 beyond its edge at x = 5, so a radius of 0.9 misses: the
        // surface ends at the edge.
        Assert.Empty(Physics.OverlapSphere(new Vector3(6f, -1f, 0f), 0.9f));
    }

    [Fact]
    public void Mesh_collider_takes_its_mesh_again_when_the_mesh_is_edited()
    {
        var host = new HeadlessHost();
        Mesh mesh = null!;
        host.BuildScene("Ground", _ =>
        {
            mesh = new Mesh("quad")
            {
                vertices = [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)],
                triangles = [0, 2, 1, 0, 3, 2],
            };
            var ground = new GameObject("ground") { layer = 8 };
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
        });
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(2f, 5f, 1f), -Vector3.UnitY, out var before, 100f, 256));
        Assert.Equal(5f, before.distance, 3);

        // The floor is raised in the mesh itself: the next step rebuilds the collider's triangles from it.
        mesh.vertices = [new(-5f, 2f, -5f), new(5f, 2f, -5f), new(5f, 2f, 5f), new(-5f, 2f, 5f)];
        // The same Mesh object stays assigned, so the collider has to notice the edit itself. The
        // ray from y = 5 then travels 3 to the floor at y = 2, not 5.
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(2f, 5f, 1f), -Vector3.UnitY, out var after, 100f, 256));
        Assert.Equal(3f, after.distance, 3);
    }

    [Fact]
    public void Ignored_layer_pairs_are_recorded_both_ways()
    {
        _ = new HeadlessHost();
        // The pair must start out as not ignored, or the checks below would prove nothing.
        Assert.False(Physics.GetIgnoreLayerCollision(7, 14));
        Physics.IgnoreLayerCollision(14, 7);
        Assert.True(Physics.GetIgnoreLayerCollision(7, 14));
        Assert.True(Physics.GetIgnoreLayerCollision(14, 7));
        // Undone with the layers in the other order than they were set, so clearing must also work
        // both ways.
        Physics.IgnoreLayerCollision(7, 14, false);
        Assert.False(Physics.GetIgnoreLayerCollision(14, 7));
        // Layer numbers become bits: 1 << 6 is 64 and 1 << 7 is 128, together 192.
        Assert.Equal(64 | 128, LayerMask.Of(6, 7).value);
        Assert.Equal(256, (int)LayerMask.Of(8));
    }
}
