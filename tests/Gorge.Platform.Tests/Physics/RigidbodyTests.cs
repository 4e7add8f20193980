/*
 * Exercises rigid bodies from the outside: each test builds a scene in its own HeadlessHost,
 * advances it with Step or StepSeconds, then asserts on positions, velocities, contact journals or
 * the results of Physics queries. The scene callback passes components out through captured
 * locals, which start as null! and may be read only once BuildScene has run. No state is kept in
 * fields. Where a scene has a ground box, it is centred at y = -0.5 and 1 high, so its top is y =
 * 0 and a unit crate rests with its centre at 0.5.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Physics;

using Physics = Gorge.Platform.Physics.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void Falling_body_lands_on_a_static_box_and_reports_the_contact_once()
    {
        // The crate starts with its underside at 2.5, so the first 0.3 s is free fall and the
        // following 3 s leave time to land and settle.
        var host = new HeadlessHost();
        Rigidbody crate = null!;
        ContactRecorder recorder = null!;
        host.BuildScene("Drop", _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            var box = Box("crate", new Vector3(0f, 3f, 0f), Vector3.One);
            crate = Body(box);
            recorder = box.gameObject.AddComponent<ContactRecorder>();
        });

        host.StepSeconds(0.3f);
        Assert.True(crate.transform.position.Y < 3f - 0.3f, "gravity pulls the crate down");
        Assert.True(crate.velocity.Y < -1f);

        host.StepSeconds(3f);
        // The last argument is a number of decimal places, so one place accepts roughly 0.45 to
        // 0.55 and leaves room for a small resting overlap.
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.Equal(0f, crate.transform.position.X, 2);
        Assert.True(crate.velocity.Length() < 0.1f);
        // A single entry after seconds of resting shows that a lasting contact is announced when
        // it begins and not again on later steps.
        Assert.Equal(["CollisionEnter:ground"], recorder.journal);

        // At rest (asleep or not) the crate is still found by queries where it lies.
        Assert.Contains(Physics.OverlapSphere(crate.transform.position, 0.1f), c => c.name == "crate");
        // The ray starts above both boxes and must stop at the crate's top, near y = 1, before it
        // can reach the ground at y = 0.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.collider!.name);
        Assert.Same(crate, hit.rigidbody);

        // Moved by hand while at rest, it is found where it was put.
        host.StepSeconds(2f);
        // Writing the transform does not go through the body, so SyncTransforms is called to bring
        // the physics side up to date before querying without a step.
        crate.transform.position = new Vector3(6f, 0.5f, 0f);
        Physics.SyncTransforms();
        Assert.Contains(Physics.OverlapSphere(new Vector3(6f, 0.5f, 0f), 0.1f), c => c.name == "crate");
        Assert.DoesNotContain(Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.1f), c => c.name == "crate");
        // Here the move goes through the body itself, and the query that follows must see it with
        // neither a step nor a SyncTransforms call.
        crate.position = new Vector3(0f, 0.5f, 0f);
        Assert.Contains(Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.1f), c => c.name == "crate");
        host.StepSeconds(0.5f);

        // A launch at 8 units per second lifts the crate well clear within half a second. The
        // journal then gains one exit and no second enter, although the crate was moved by hand in
        // between: both spots lie over the same ground, which spans x from -10 to 10.
        crate.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        host.StepSeconds(0.5f);
        Assert.Equal(["CollisionEnter:ground", "CollisionExit:ground"], recorder.journal);
    }

    /// <summary>
    /// Contact events depend on who is listening, not only on who is touching. The crate lands with
    /// no recorder in the scene, so every event heard later comes from a listener being added or
    /// removed, or from the final launch.
    /// </summary>
    [Fact]
    public void Listeners_that_join_or_leave_while_a_body_rests_on_a_static_collider_hear_the_pair_from_then_on()
    {
        var host = new HeadlessHost();
        Rigidbody crate = null!;
        Collider ground = null!;
        host.BuildScene("Drop", _=>
        {
            ground = Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            crate = Body(Box("crate", new Vector3(0f, 2f, 0f), Vector3.One));
        });
        host.StepSeconds(1.5f);

        // The static side alone listening hears the pair begin.
        var onGround = ground.gameObject.AddComponent<ContactRecorder>();
        host.StepSeconds(0.1f);
        Assert.Equal(["CollisionEnter:crate"], onGround.journal);

        // Once nobody listens the pair is over; a listener on the body then hears it begin again, and end.
        GameObject.Destroy(onGround);
        // This step has to run with no recorder present: it is what ends the pair, so that the
        // recorder added next hears a fresh enter.
        host.StepSeconds(0.1f);
        var onCrate = crate.gameObject.AddComponent<ContactRecorder>();
        host.StepSeconds(0.1f);
        crate.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        host.StepSeconds(0.5f);
        // The journal is still readable because the destroyed component remains an ordinary object
        // held by this local. It must hold no exit, since the pair ended after its listener had
        // gone.
        Assert.Equal(["CollisionEnter:crate"], onGround.journal);
        Assert.Equal(["CollisionEnter:ground", "CollisionExit:ground"], onCrate.journal);
    }

    [Fact]
    public void Explosion_pushes_nearer_bodies_harder_and_away_from_the_centre()
    {
        var host = new HeadlessHost();
        var bodies = new Rigidbody[4];
        host.BuildScene("Blast", _ =>
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                // Centres lie at x = 2, 5, 8 and 11, so three balls are inside the blast radius of
                // 10 and the last is outside it.
                bodies[i] = Body(Ball("b" + i, new Vector3(2f + (3f * i), 0f, 0f), 0.5f));
                bodies[i].useGravity = false;
            }
        });
        host.Step();

        foreach (var b in bodies)
        {
            b.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        }

        host.Step();
        float[] speeds = bodies.Select(b => b.velocity.X).ToArray();
        // The push falls off linearly with distance: 10 * (1 - 2/10) = 8, then 5 and 2, and
        // nothing at 11. Distance counts to the ball's centre; measured to its surface at 1.5, the
        // first value would be 8.5.
        Assert.Equal(8f, speeds[0], 1);
        Assert.Equal(5f, speeds[1], 1);
        Assert.Equal(2f, speeds[2], 1);
        Assert.Equal(0f, speeds[3], 3);
        Assert.All(bodies.Take(3), b => Assert.Equal(0f, b.velocity.Y, 3));

        // The upward term lifts: the push points from below the centre.
        bodies[0].velocity = Vector3.Zero;
        // The centre is 1 to the left and the upward term lowers it by 1, so the push runs along
        // (1, 1, 0) and X equals Y. Even with the falloff taken at the longer distance of 1.414,
        // the strength is about 8.6, or 6.1 per axis, which clears the limit of 5. The velocity is
        // zeroed first because the earlier 8 along X would spoil the comparison.
        bodies[0].AddExplosionForce(10f, bodies[0].position - new Vector3(1f, 0f, 0f), 10f, 1f, ForceMode.VelocityChange);
        host.Step();
        Assert.True(bodies[0].velocity.Y > 5f);
        Assert.Equal(bodies[0].velocity.X, bodies[0].velocity.Y, 1);
    }

    /// <summary>
    /// With mass 2 and a step of 0.02 s, Force gives 4 / 2 * 0.02 = 0.04 (the push is scaled by 4
    /// for this mode), Acceleration 1 * 0.02 = 0.02, Impulse 1 / 2 = 0.5, and VelocityChange 1
    /// whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 2f, 0.04f)]
    [InlineData(ForceMode.Acceleration, 1f, 2f, 0.02f)]
    [InlineData(ForceMode.Impulse, 1f, 2f, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 2f, 1f)]
    public void Force_modes_change_velocity_by_the_usual_amounts(ForceMode mode, float push, float mass, float expectedSpeed)
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        host.BuildScene("Push", _ =>
        {
            rb = Body(Ball("ball", Vector3.Zero, 0.5f), mass: mass);
            rb.useGravity = false;
            rb.angularDrag = 0f;
        });
        host.Step();

        rb.AddForce(new Vector3(push, 0f, 0f) * (mode == ForceMode.Force ? 4f : 1f), mode);
        // Two steps follow a single AddForce, so a force that stayed in effect after the first
        // step would show up as 0.08 instead of 0.04.
        host.Step(2);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
    }

    [Fact]
    public void Kinematic_body_ignores_forces_and_gravity_but_follows_its_transform()
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        host.BuildScene("Still", _ => rb = Body(Box("crate", new Vector3(0f, 2f, 0f), Vector3.One), kinematic: true));
        host.Step();

        rb.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        // The blast centre is 1 below the crate and well inside the radius of 5, so a dynamic body
        // would be thrown upwards.
        rb.AddExplosionForce(1000f, new Vector3(0f, 1f, 0f), 5f, 0f, ForceMode.Impulse);
        rb.AddTorque(Vector3.UnitY * 50f, ForceMode.VelocityChange);
        host.StepSeconds(1f);
        // The comparison has no tolerance: a kinematic body's transform must come through the
        // steps exactly as it was set.
        Assert.Equal(new Vector3(0f, 2f, 0f), rb.transform.position);
        Assert.Equal(Quaternion.Identity, rb.transform.rotation);

        rb.transform.position = new Vector3(4f, 2f, 0f);
        host.Step(2);
        Assert.Equal("crate", Assert.Single(Physics.OverlapSphere(new Vector3(4f, 2f, 0f), 0.1f)).name);

        // The forces given while kinematic must not have been stored up; once dynamic, the body
        // simply falls, by more than 0.5 in half a second.
        rb.isKinematic = false;
        host.StepSeconds(0.5f);
        Assert.True(rb.transform.position.Y < 1.5f);
    }

    /// <summary>
    /// The ways in which a pair that was refused contact becomes allowed to collide. It is public
    /// because a public test method takes it as a parameter.
    /// </summary>
    public enum PairChange
    {
        KinematicBecomesDynamic,
        LayerMovesOffIgnoredLayer,
        IgnoredLayersCollideAgain,
        TriggerBecomesSolid,
    }

    /// <summary>
    /// A crate sunk a little into the ground makes no contact with it (kinematic, on an ignored layer, a
    /// trigger) and, without gravity, stays where it is; once that changes, the ground it already touches
    /// must push it out, though neither of them moved.
    /// </summary>
    [Theory]
    [InlineData(PairChange.KinematicBecomesDynamic)]
    [InlineData(PairChange.LayerMovesOffIgnoredLayer)]
    [InlineData(PairChange.IgnoredLayersCollideAgain)]
    [InlineData(PairChange.TriggerBecomesSolid)]
    public void A_pair_refused_before_collides_once_the_change_allows_it(PairChange change)
    {
        var host = new HeadlessHost();
        Rigidbody crate = null!;
        BoxCollider box = null!;
        host.BuildScene("Drop", _ =>
        {
            // Ground is on layer 4, and the crate is on layer 3 only in the two layer cases. In
            // the other two it is on layer 0, so that being kinematic or a trigger is the one
            // thing keeping the pair apart.
            Physics.IgnoreLayerCollision(3, 4);
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: 4);
            box = Box("crate", new Vector3(0f, 0.4f, 0f), Vector3.One, layer: change is PairChange.KinematicBecomesDynamic or PairChange.TriggerBecomesSolid ? 0 : 3);
            box.isTrigger = change == PairChange.TriggerBecomesSolid;
            crate = Body(box, kinematic: change == PairChange.KinematicBecomesDynamic);
            // Without gravity, any later change in height can come only from the contact, and the
            // crate cannot sink while the pair is refused.
            crate.useGravity = false;
        });
        host.StepSeconds(0.5f);
        // The underside starts at 0.4 - 0.5 = -0.1, which is 0.1 inside the ground. Still being at
        // 0.4 proves that no contact has acted so far.
        Assert.Equal(0.4f, crate.transform.position.Y, 2);

        switch (change)
        {
            case PairChange.KinematicBecomesDynamic:
                crate.isKinematic = false;
                break;
            case PairChange.LayerMovesOffIgnoredLayer:
                box.gameObject.layer = 0;
                break;
            case PairChange.IgnoredLayersCollideAgain:
                Physics.IgnoreLayerCollision(3, 4, false);
                break;
            case PairChange.TriggerBecomesSolid:
                box.isTrigger = false;
                break;
        }

        host.StepSeconds(2f);
        // Full recovery would be 0.5; passing 0.45 means that at least half of the overlap was
        // pushed out.
        Assert.True(crate.transform.position.Y > 0.45f, $"the ground left the crate sunk at {crate.transform.position.Y}");
    }

    [Fact]
    public void Kinematic_body_pushes_a_dynamic_one()
    {
        var host = new HeadlessHost();
        Rigidbody pusher = null!;
        Rigidbody crate = null!;
        host.BuildScene("Bulldozer", _ =>
        {
            pusher = Body(Box("pusher", new Vector3(-2f, 0f, 0f), Vector3.One), kinematic: true);
            crate = Body(Box("crate", new Vector3(0f, 0f, 0f), Vector3.One));
            crate.useGravity = false;
        });

        for (int i = 0; i < 60; i++)
        {
            // Each target is relative to where the body is now, so a step must follow every call
            // for the pusher to advance. Sixty moves of 0.05 take it from -2 to about 1, and it
            // meets the crate after about 20 of them, once the gap of 1 between their faces is
            // closed.
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0f, 0f));
            host.Step();
        }

        Assert.True(pusher.transform.position.X > 0.5f);
        // Two unit boxes just touching have centres 1 apart; 0.8 allows for some overlap while
        // they are pushed.
        Assert.True(crate.transform.position.X > pusher.transform.position.X + 0.8f, "the crate is shoved ahead");
    }

    [Fact]
    public void Child_colliders_move_with_their_rigid_body()
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        host.BuildScene("Compound", _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            var tank = new GameObject("tank");
            tank.transform.position = new Vector3(0f, 1f, 0f);
            tank.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
            var turret = new GameObject("turret", tank.transform) { layer = 7 };
            turret.transform.localPosition = new Vector3(0f, 1f, 0f);
            turret.AddComponent<SphereCollider>().radius = 0.5f;
            // The body is added after both colliders, and to the parent only, so it has to pick up
            // the turret's collider from the child object.
            rb = tank.AddComponent<Rigidbody>();
            rb.mass = 10f;
        });
        host.Step();
        Assert.Same(rb, GameObject.Find("turret")!.GetComponent<SphereCollider>()!.attachedRigidbody);

        // A ray that meets the child collider names the body's transform, where the game's components live.
        Assert.True(Physics.Raycast(new Vector3(0f, 2f, -5f), Vector3.UnitZ, out var hit, 10f, 128));
        Assert.Equal("turret", hit.collider!.name);
        Assert.Same(rb.transform, hit.transform);
        Assert.Same(rb, hit.rigidbody);

        rb.velocity = new Vector3(4f, 0f, 0f);
        host.StepSeconds(1f);
        var at = rb.transform.position;
        Assert.True(at.X > 1f, "the body slid along");
        Assert.Equal("turret", Assert.Single(Physics.OverlapSphere(at + new Vector3(0f, 1f, 0f), 0.2f, 128)).name);
        // The turret must have left its starting place. Having moved more than 1 along X, its 0.5
        // sphere can no longer touch this 0.2 query sphere.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 2f, 0f), 0.2f, 128));
        Assert.Equal(0.5f, at.Y, 1);
    }

    [Fact]
    public void Frozen_axes_do_not_move_or_turn()
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        host.BuildScene("Frozen", _ =>
        {
            rb = Body(Box("crate", new Vector3(0f, 5f, 0f), Vector3.One));
            // There is no ground here, so only the frozen Y axis holds the crate at 5, while X
            // stays free and must still respond to the push.
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        });
        host.Step();

        rb.AddForce(new Vector3(1f, 1f, 0f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(3f, 3f, 3f), ForceMode.VelocityChange);
        host.StepSeconds(1f);
        Assert.Equal(5f, rb.transform.position.Y, 3);
        Assert.True(rb.transform.position.X > 0.5f);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation, giving a dot product near 1 or -1.
        Assert.True(MathF.Abs(Quaternion.Dot(rb.transform.rotation, Quaternion.Identity)) > 0.9999f);
    }

    [Fact]
    public void Pooled_body_comes_back_where_its_transform_was_put()
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        host.BuildScene("Pool", _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            rb = Body(Box("enemy", new Vector3(0f, 0.5f, 0f), Vector3.One));
        });
        host.StepSeconds(0.5f);

        // A step runs while the object is inactive, and the transform and velocity are written
        // before it is switched on again. The body must then start from the new place and not pull
        // the transform back to x = 0.
        rb.gameObject.SetActive(false);
        host.Step();
        rb.transform.position = new Vector3(10f, 0.5f, 10f);
        rb.velocity = Vector3.Zero;
        rb.gameObject.SetActive(true);
        host.StepSeconds(0.5f);
        Assert.Equal(10f, rb.transform.position.X, 2);
        Assert.Equal(0.5f, rb.transform.position.Y, 1);
    }

    [Fact]
    public void Values_that_are_not_numbers_do_not_poison_the_world()
    {
        var host = new HeadlessHost();
        Rigidbody crate = null!;
        Rigidbody other = null!;
        host.BuildScene("Nan", _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            crate = Body(Box("crate", new Vector3(0f, 2f, 0f), Vector3.One));
            other = Body(Box("other", new Vector3(4f, 2f, 0f), Vector3.One));
            Box("wall", new Vector3(-4f, 1f, 0f), Vector3.One);
        });
        host.Step();

        // Three kinds of bad input go in together: a NaN velocity, an infinite impulse and a
        // static collider at a NaN position. Both crates must still land normally at 0.5.
        crate.velocity = new Vector3(float.NaN, 0f, 0f);
        crate.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f), ForceMode.Impulse);
        GameObject.Find("wall")!.transform.position = new Vector3(float.NaN, 1f, 0f);
        host.StepSeconds(2f);

        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.Equal(0.5f, other.transform.position.Y, 1);
        Assert.Equal("other", Assert.Single(Physics.OverlapSphere(new Vector3(4f, 0.5f, 0f), 0.2f)).name);
        // Queries given a NaN origin must report nothing found.
        Assert.Empty(Physics.OverlapSphere(new Vector3(float.NaN, 0f, 0f), 1f));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, out _));
    }

    [Fact]
    public void A_body_that_takes_the_place_of_one_switched_off_is_still_moved_and_written_back()
    {
        var host = new HeadlessHost();
        Rigidbody first = null!;
        Rigidbody last = null!;
        host.BuildScene("Places", _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            first = Body(Box("first", new Vector3(-4f, 0.5f, 0f), Vector3.One));
            Body(Box("middle", new Vector3(0f, 0.5f, 0f), Vector3.One));
            last = Body(Box("last", new Vector3(4f, 0.5f, 0f), Vector3.One));
        });
        host.StepSeconds(0.2f);

        // The last body takes the first one's place; a new one is then made with the body the first one left,
        // and falls asleep on the ground.
        first.gameObject.SetActive(false);
        host.Step();
        Body(Box("newcomer", new Vector3(-8f, 0.5f, 0f), Vector3.One));
        // Four seconds lets the bodies fall asleep. If last were then mistaken for the sleeping
        // newcomer, it would hang at y = 3 after the move below instead of falling.
        host.StepSeconds(4f);

        last.transform.position = new Vector3(4f, 3f, 0f);
        host.StepSeconds(0.3f);
        Assert.True(last.transform.position.Y < 2.8f, "the body falls and its transform follows");
        host.StepSeconds(2f);
        Assert.Equal(0.5f, last.transform.position.Y, 1);
    }

    /// <summary>
    /// The three cases reach the same sleeping body by different routes: its own transform, an
    /// ancestor's, and that of a child carrying one of its colliders. None of them touches the
    /// Rigidbody directly.
    /// </summary>
    [Theory]
    [InlineData("its transform")]
    [InlineData("its parent")]
    [InlineData("its collider's transform")]
    public void A_sleeping_body_moved_through_a_transform_follows_the_move(string through)
    {
        var host = new HeadlessHost();
        Rigidbody crate = null!;
        Transform parent = null!;
        Transform part = null!;
        host.BuildScene("Sleepers", _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            parent = new GameObject("parent").transform;
            var box = Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
            // Keeping the world position, with the parent at the origin, means that moving the
            // parent to (6, 0, 0) carries the crate to (6, 0.5, 0), the same place as in the first
            // case.
            box.transform.SetParent(parent, true);
            crate = Body(box);

            // A second box on a child, part of the crate's body.
            part = new GameObject("part").transform;
            part.SetParent(box.transform, false);
            // The part is 0.5 deep and centred at 0.75, so it spans z from 0.5 to 1 and starts
            // exactly at the crate's face.
            part.localPosition = new Vector3(0f, 0f, 0.75f);
            part.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        });
        host.StepSeconds(5f);
        // The cases mean something only if the body really is asleep before the move, so this is
        // checked first.
        Assert.True(crate.IsSleeping());

        switch (through)
        {
            case "its transform":
                crate.transform.position = new Vector3(6f, 0.5f, 0f);
                break;
            case "its parent":
                parent.position = new Vector3(6f, 0f, 0f);
                break;
            default:
                // The part is moved within the body: the body's own shape changes, the crate stays where it lies.
                part.localPosition = new Vector3(0f, 0f, 3f);
                break;
        }

        host.StepSeconds(0.5f);
        if (through == "its collider's transform")
        {
            Assert.Equal(0f, crate.transform.position.X, 1);
            Assert.Equal("part", Assert.Single(Physics.OverlapSphere(new Vector3(0f, 0.5f, 3f), 0.2f)).name);
            // This sphere covers z from 0.55 to 0.95, just beyond the crate's face at 0.5, so it
            // would find only a part left behind at its old place.
            Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0.5f, 0.75f), 0.2f));
        }
        else
        {
            Assert.Equal(6f, crate.transform.position.X, 1);
            Assert.Equal("crate", Assert.Single(Physics.OverlapSphere(new Vector3(6f, 0.5f, 0f), 0.2f)).name);
        }
    }
}
