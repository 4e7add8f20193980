/*
 * Checks that a camera shake shows while drawing but never leaks into the camera's real position.
 * Build makes a scene with a player, a following camera that has a listener, and an impulse
 * source. FollowProbe eases the camera in LateUpdate and notes its position in OnGui, so the tests
 * can compare what was drawn with what the transform holds after the frame.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Effects;

public sealed class ImpulseTests
{
    private static (FollowProbe camera, ImpulseSource source, Transform player) Build(HeadlessHost host)
    {
        FollowProbe? camera = null;
        ImpulseSource? source = null;
        Transform? player = null;
        host.BuildScene("Test", _ =>
        {
            player = new GameObject("Player").transform;
            var cam = new GameObject("Main Camera");
            camera = cam.AddComponent<FollowProbe>();
            camera.target = player;
            // The camera starts exactly at its goal, so with a still player the easing adds
            // nothing and each drawn offset comes from the shake.
            cam.transform.position = camera.offset;
            cam.AddComponent<ImpulseListener>();
            source = new GameObject("Meteorite").AddComponent<ImpulseSource>();
        });
        return (camera!, source!, player!);
    }

    /// <summary>
    /// Plays 90 frames of the same player movement on a fresh host and returns the final camera
    /// position. The impulse at frame 10 is the only difference between two runs.
    /// </summary>
    private static Vector3 Run(bool shake)
    {
        var host = new HeadlessHost();
        var (camera, source, player) = Build(host);
        for (int frame = 0; frame < 90; frame++)
        {
            player.position += new Vector3(0.05f, 0f, 0.02f);
            if (shake && frame == 10)
            {
                source.GenerateImpulse(new Vector3(2f, 2f, 2f));
            }

            host.Step();
        }

        return camera.transform.position;
    }

    [Fact]
    public void Shake_is_seen_while_drawing_decays_to_nothing_and_leaves_the_follow_untouched()
    {
        var host = new HeadlessHost();
        var (camera, source, player) = Build(host);
        host.Step(5);
        var settled = camera.transform.position;
        camera.drawnAt.Clear();

        source.GenerateImpulse(new Vector3(2f, 2f, 2f));
        // The extra 0.1 s draws a few frames after the impulse has ended, which the exact checks
        // below need.
        host.StepSeconds(source.duration + 0.1f);

        var offsets = camera.drawnAt.Select(p => (p - settled).Length()).ToArray();
        // With 50 frames a fifth is 10: early is the peak of frames 0 to 19, late the peak of
        // frames 40 to 44. The closing frames are left out of late.
        int fifth = offsets.Length / 5;
        float early = offsets.Take(fifth * 2).Max();
        float late = offsets.Skip(fifth * 4).Take(fifth / 2).Max();
        Assert.True(early > 0.1f, $"the shake should be visible (at most {early:F3})");
        Assert.True(late < early * 0.2f, $"the shake should die away ({early:F3} early, {late:F3} late)");
        Assert.Equal(settled, camera.drawnAt[^1]);
        Assert.Equal(settled, camera.transform.position);
        Assert.Equal(0, EffectsSystem.Current.activeImpulseCount);
        _ = player;
    }

    [Fact]
    public void Camera_following_a_moving_target_ends_where_it_would_without_the_shake()
    {
        // The comparison is exact on purpose: LateUpdate reads the position it wrote last frame,
        // so any leftover shake would feed into the easing and change the end point.
        Assert.Equal(Run(shake: false), Run(shake: true));
    }

    [Fact]
    public void Distant_listener_feels_nothing_and_an_inactive_source_sends_nothing()
    {
        var host = new HeadlessHost();
        var (camera, source, _) = Build(host);
        host.Step(5);
        var settled = camera.transform.position;
        camera.drawnAt.Clear();

        source.dissipationDistance = 5f;
        source.transform.position = new Vector3(100f, 0f, 0f);
        source.GenerateImpulse(3f);
        host.Step(10);
        Assert.All(camera.drawnAt, p => Assert.Equal(settled, p));

        source.dissipationDistance = 0f;
        source.gameObject.SetActive(false);
        // The earlier impulse may still be running, so the count is compared with its value just
        // before the call instead of with zero.
        int running = EffectsSystem.Current.activeImpulseCount;
        source.GenerateImpulse(3f);
        Assert.Equal(running, EffectsSystem.Current.activeImpulseCount);
        host.Step(10);
        Assert.All(camera.drawnAt, p => Assert.Equal(settled, p));
    }
}
