/*
 * Checks the particle simulation through headless scenes: emission by rate and bursts, lifetimes,
 * stopping, shapes, spaces, templates and allocation. Make builds one system with a fixed seed and
 * quiet defaults, and Scene wraps it in a scene of its own. A test then steps the host by frames
 * or seconds and reads the live particles. Expected counts follow from rate times time or from
 * burst sizes, with a margin of one where the frame on which a particle appears or dies can shift.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Tests.Effects;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// The fixed seed makes runs repeatable. Rate and speed are zeroed before setup runs, so a test
    /// gets just the emission and motion it asks for, and its own values win.
    /// </summary>
    private static ParticleSystem Make(string name, Action<ParticleSystem> setup, Transform? parent = null)
    {
        var obj = parent is null ? new GameObject(name) : new GameObject(name, parent);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.randomSeed = 7;
        ps.emission.rateOverTime = 0f;
        ps.main.startSpeed = 0f;
        setup(ps);
        return ps;
    }

    /// <summary>
    /// The system is created inside the BuildScene callback, so the result can be returned as
    /// non-null only because that callback has run by the time BuildScene returns.
    /// </summary>
    private static ParticleSystem Scene(HeadlessHost host, Action<ParticleSystem> setup)
    {
        ParticleSystem? ps = null;
        host.BuildScene("Test", _ => ps = Make("Effect", setup));
        return ps!;
    }

    [Fact]
    public void Rate_over_time_emits_steadily_and_lifetime_removes_particles()
    {
        var host = new HeadlessHost();
        var ps = Scene(host, p =>
        {
            p.emission.rateOverTime = 20f;
            p.main.startLifetime = 0.5f;
        });

        host.StepSeconds(0.25f);
        // 20 per second for 0.25 s is 5, give or take one at the frame edges.
        Assert.InRange(ps.particleCount, 4, 6);
        host.StepSeconds(1f);

        // In the steady state half a second's worth is alive, and nobody is older than its lifetime.
        Assert.InRange(ps.particleCount, 9, 11);
        foreach (var p in ps.particles)
        {
            Assert.True(p.age < p.startLifetime);
        }

        Assert.True(ps.isPlaying);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    public void Bursts_fire_once_per_cycle_at_their_time_whatever_the_frame_length(float delta)
    {
        var host = new HeadlessHost { DeltaTime = delta };
        var ps = Scene(host, p =>
        {
            p.main.duration = 1f;
            // Nothing dies within the test, so the live count is the total emitted so far.
            p.main.startLifetime = 100f;
            p.emission.AddBurst(0.25f, 5);
            // Two particles each at 0.5, 0.6 and 0.7 s. A 0.3 s frame from 0.3 to 0.6 spans two of
            // these, and both must fire.
            p.emission.bursts.Add(new ParticleBurst(0.5f, 2, 2, cycleCount: 3, repeatInterval: 0.1f));
        });

        // Each 1 s cycle gives 5 + 3 x 2 = 11 by 0.7 s into it; check in the quiet part of a cycle.
        host.StepUntil(() => Time.time >= 0.75f, 1000);
        Assert.Equal(11, ps.particleCount);
        // Four cycles of 11 give 44. With 0.3 s frames the two checks fall at about 0.9 and 3.9 s,
        // still after the last burst of one cycle and before the first of the next.
        host.StepUntil(() => Time.time >= 3.75f, 1000);
        Assert.Equal(44, ps.particleCount);
    }

    [Fact]
    public void One_shot_system_stops_after_its_cycle_and_its_last_particle()
    {
        var host = new HeadlessHost();
        var ps = Scene(host, p =>
        {
            p.main.loop = false;
            p.main.duration = 0.5f;
            p.main.startLifetime = 0.8f;
            p.emission.AddBurst(0f, 12);
        });

        host.Step();
        Assert.Equal(12, ps.particleCount);
        // A little past 0.6 s the 0.5 s cycle is over, but the particles live to 0.8 s: playing
        // stays true while emitting is false. Another 0.3 s outlasts them.
        host.StepSeconds(0.6f);
        Assert.True(ps.isPlaying, "a one-shot system plays on while its particles live");
        Assert.False(ps.isEmitting);
        host.StepSeconds(0.3f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        // No stop action was set, so finishing leaves the object active.
        Assert.True(ps.gameObject.activeSelf);
    }

    [Fact]
    public void Stop_action_disable_switches_the_object_off_once_every_particle_including_children_is_gone()
    {
        var host = new HeadlessHost();
        ParticleSystem? root = null;
        ParticleSystem? smoke = null;
        host.BuildScene("Test", _ =>
        {
            root = Make("Explosion", p =>
            {
                p.main.loop = false;
                p.main.duration = 0.2f;
                p.main.startLifetime = 0.3f;
                p.main.stopAction = ParticleSystemStopAction.Disable;
                p.emission.AddBurst(0f, 10);
            });
            smoke = Make("Smoke", p =>
            {
                p.main.loop = false;
                p.main.duration = 0.2f;
                // The child's particles outlive the root's by 0.7 s, which opens a stretch where
                // the root is empty but must not switch off yet.
                p.main.startLifetime = 1f;
                p.emission.AddBurst(0f, 4);
            }, root.transform);
        });

        host.StepSeconds(0.5f);
        Assert.Equal(0, root!.particleCount);
        Assert.True(root.gameObject.activeSelf, "the smoke below still lives");
        // About 1.1 s in total, past the smoke's 1 s lifetime, so the whole tree is finished.
        host.StepSeconds(0.6f);
        Assert.False(root.gameObject.activeSelf);
        // Switching off the root takes the child out of the registry too.
        Assert.Equal(0, ParticleSystem.All.Count);

        // Handed out again by a pool: it plays by itself on activation and switches off again.
        root.gameObject.SetActive(true);
        Assert.True(root.isPlaying);
        host.Step();
        Assert.Equal(10, root.particleCount);
        Assert.Equal(4, smoke!.particleCount);
        host.StepSeconds(1.2f);
        Assert.False(root.gameObject.activeSelf);
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_lets_live_particles_finish()
    {
        var host = new HeadlessHost();
        var ps = Scene(host, p =>
        {
            p.emission.rateOverTime = 50f;
            p.main.startLifetime = 0.4f;
            // Without this the system would start by itself; the first ten frames prove that it
            // waits for Play.
            p.main.playOnAwake = false;
        });

        host.Step(10);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        host.StepSeconds(0.5f);
        int alive = ps.particleCount;
        // 50 per second living 0.4 s settles near 20, so more than 10 is a loose check that it is
        // well under way.
        Assert.True(alive > 10);

        ps.Stop();
        Assert.False(ps.isPlaying);
        host.Step();
        // With emission ended the count can only fall, and one frame is too short for all of them
        // to expire.
        Assert.InRange(ps.particleCount, 1, alive);
        // Longer than the 0.4 s lifetime, so even the youngest particle is gone.
        host.StepSeconds(0.45f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        // A second Play on a playing system must change nothing: 50 per second for 0.2 s is 10,
        // while doubled emission would give about 20.
        ps.Play();
        host.StepSeconds(0.2f);
        Assert.InRange(ps.particleCount, 9, 11);
        // Unlike the plain Stop above, this removes live particles at once, without waiting for a
        // step.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Max_particles_caps_the_live_count()
    {
        var host = new HeadlessHost();
        var ps = Scene(host, p =>
        {
            p.main.maxParticles = 25;
            // 1000 per second would give about 500 in half a second, far over the cap of 25.
            p.emission.rateOverTime = 1000f;
        });

        host.StepSeconds(0.5f);
        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_world_space_particles_stay_behind_a_moving_emitter()
    {
        var host = new HeadlessHost();
        ParticleSystem? world = null;
        ParticleSystem? local = null;
        host.BuildScene("Test", _ =>
        {
            world = Make("World", p =>
            {
                p.main.simulationSpace = ParticleSystemSimulationSpace.World;
                p.main.startLifetime = 10f;
                p.main.gravityModifier = 1f;
                // With the shape off, particles start at the emitter itself, so the positions
                // below come from gravity and space alone.
                p.shape.enabled = false;
                p.emission.AddBurst(0f, 1);
            });
            local = Make("Local", p =>
            {
                p.main.startLifetime = 10f;
                p.shape.enabled = false;
                p.emission.AddBurst(0f, 1);
            });
            local.transform.localRotation = Rotation.Euler(0f, 0f, 90f);
        });

        // The first step fires the burst at time 0; the second that follows is then the fall being
        // measured.
        host.Step();
        host.StepSeconds(1f);
        var fallen = world!.particles[0];
        // Zero decimals means both sides round to -10, which leaves room for the frame-wise
        // integration. The drop is half of 9.81 times 1 squared, about -4.9.
        Assert.Equal(-9.81f, fallen.velocity.Y, 0);
        Assert.InRange(world.GetWorldPosition(fallen).Y, -5.5f, -4.5f);

        world.transform.position = new Vector3(10f, 0f, 0f);
        local!.transform.position = new Vector3(10f, 0f, 0f);
        host.Step();
        // The world particle keeps its x of 0 when the emitter moves by 10, while the local one is
        // carried along to 10.
        Assert.InRange(world.GetWorldPosition(world.particles[0]).X, -0.01f, 0.01f);
        Assert.Equal(10f, local.GetWorldPosition(local.particles[0]).X, 3);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Cone)]
    public void Shapes_place_particles_within_their_radius_and_aim_them_outward(ParticleSystemShapeType type)
    {
        var host = new HeadlessHost();
        var ps = Scene(host, p =>
        {
            p.shape.shapeType = type;
            p.shape.radius = 2f;
            p.shape.angle = 30f;
            p.main.startSpeed = 1f;
            p.main.startLifetime = 10f;
            // Many particles, so that some are all but certain to start in the outer quarter of
            // the radius, as the last check needs.
            p.emission.AddBurst(0f, 200);
        });

        host.Step();
        Assert.Equal(200, ps.particleCount);
        float maxRadius = 0f;
        foreach (var p in ps.particles)
        {
            // Steps back along the velocity to where the particle was born. This holds only for
            // constant velocity, so gravity must stay out of this setup.
            var start = p.position - (p.velocity * p.age);
            maxRadius = MathF.Max(maxRadius, start.Length());
            Assert.True(start.Length() <= 2.001f);
            var dir = Vector3.Normalize(p.velocity);
            // A sphere may aim anywhere, so it has the radius check alone. Shapes open along +Y: a
            // hemisphere never aims below the plane, and a 30 degree cone keeps the direction's Y
            // at or above cos 30, about 0.866, with every start on its base plane.
            switch (type)
            {
                case ParticleSystemShapeType.Hemisphere:
                    Assert.True(dir.Y >= 0f);
                    break;
                case ParticleSystemShapeType.Cone:
                    Assert.True(dir.Y >= MathF.Cos(30f * Mathf.Deg2Rad) - 1e-4f, $"direction {dir} leaves the cone");
                    Assert.Equal(0f, start.Y, 4);
                    break;
            }
        }

        Assert.True(maxRadius > 1.5f, "particles fill the shape, not just its centre");
    }

    [Fact]
    public void Copies_of_a_template_have_their_own_settings_and_particles()
    {
        var host = new HeadlessHost();
        ParticleSystem? copy = null;
        // The template is made outside the scene and must not simulate: after the step it still
        // has no particles, while its copy has fired the copied burst of 3.
        var template = GameObject.CreateTemplate("Blood");
        var original = template.AddComponent<ParticleSystem>();
        original.main.startSize = 2f;
        original.emission.AddBurst(0f, 3);
        original.main.startLifetime = 5f;
        host.BuildScene("Test", _ => copy = GameObject.Instantiate(template).GetComponent<ParticleSystem>());

        Assert.NotSame(original.main, copy!.main);
        Assert.Equal(2f, copy.main.startSize.min);
        // Changing the copy must not reach the template, which would happen if both shared one
        // settings object. A single number reads back through min.
        copy.main.startSize = 4f;
        Assert.Equal(2f, original.main.startSize.min);
        host.Step();
        Assert.Equal(3, copy.particleCount);
        Assert.Equal(0, original.particleCount);
        Assert.Equal(4f, copy.particles[0].size);
    }

    [Fact]
    public void Size_and_colour_follow_the_particle_through_its_life()
    {
        var host = new HeadlessHost();
        var ps = Scene(host, p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            p.main.startColor = new Color(1f, 0.5f, 0f, 1f);
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.start = 1f;
            p.sizeOverLifetime.end = 0f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.start = Color.White;
            p.colorOverLifetime.end = new Color(1f, 1f, 1f, 0f);
            p.emission.AddBurst(0f, 1);
        });

        host.Step();
        host.StepSeconds(0.5f);
        var particle = ps.particles[0];
        // Size runs from 2 to 0, so size / 2 is the life left: at half age the size is 1 and 1 - 1
        // / 2 gives 0.5 back. Comparing with the particle's own age avoids depending on the exact
        // frame.
        Assert.Equal(particle.normalizedAge, 1f - (particle.size / 2f), 3);
        Assert.Equal(1f - particle.normalizedAge, particle.color.a, 3);
        // Both ends of the fade have full green, so the start colour's 0.5 stays as it was and
        // alpha alone changes.
        Assert.Equal(0.5f, particle.color.g, 3);
    }

    [Fact]
    public void Simulation_step_allocates_nothing()
    {
        var host = new HeadlessHost();
        var ps = Scene(host, p =>
        {
            p.emission.rateOverTime = 200f;
            p.main.startLifetime = 0.3f;
            p.main.gravityModifier = 1f;
            p.main.stopAction = ParticleSystemStopAction.Disable;
            p.emission.bursts.Add(new ParticleBurst(0.1f, 5, 10, 0, 0.05f));
            p.sizeOverLifetime.enabled = true;
            p.colorOverLifetime.enabled = true;
        });
        // Lets the particle count settle and the code paths run before anything is measured.
        host.Step(30);
        var module = EffectsSystem.Current;

        long allocated = AllocationCount.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Runs the effects stage directly, so the rest of the host's frame stays out of
                // the count.
                module.Run(FrameStage.AfterLateUpdate);
            }
        });

        Assert.Equal(0, allocated);
        // Guards against an empty result: a system with no particles would also allocate nothing.
        Assert.True(ps.particleCount > 0);
    }
}
