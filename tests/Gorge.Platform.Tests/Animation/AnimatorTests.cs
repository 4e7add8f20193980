/*
 * Checks the animator from outside by stepping a headless host and reading what a small rig shows:
 * bone transforms, state info and the counts its probe keeps. A test builds an AnimatorController,
 * puts it on a rig through Build or its own BuildScene call, advances the host by frames or
 * seconds, then asserts. Expected values follow from the clip times and the frame length, so
 * changing a keyframe, an event time or a step count means recomputing the asserts after it. The
 * last two tests measure allocation, and warm the code up before they start counting.
 */
using System.Numerics;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Builds the rig inside the scene callback and hands it out. The null-forgiving return relies
    /// on BuildScene having run the callback before it returns.
    /// </summary>
    private static SoldierRig Build(HeadlessHost host, AnimatorController controller)
    {
        SoldierRig? rig = null;
        host.BuildScene("Test", _ => rig = new SoldierRig(controller));
        return rig!;
    }

    /// <summary>
    /// At most one shot per frame is the rule the third row pins down: four 0.25 s frames cover 1
    /// s, in which a 0.2 s clip passes its 0.1 s mark five times (0.1, 0.3, 0.5, 0.7, 0.9), yet
    /// four shots are expected because 0.3 and 0.5 fall in the same frame. In the fourth row, 150
    /// frames are 2.5 s: one shot on entry, then at 1 s and 2 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f / 60f, 180, 3)] // 3 s at 60 fps: shots at 0.5, 1.5, 2.5
    [InlineData(1f, 0.5f, 0.3f, 10, 3)] // 0.3 s frames jump over the shot time but never skip it
    [InlineData(0.2f, 0.1f, 0.25f, 4, 4)] // a frame longer than the clip fires once, not twice
    [InlineData(1f, 0f, 1f / 60f, 150, 3)] // an event at the start fires on entry and at each wrap
    public void Looping_event_fires_once_per_loop_when_the_playhead_passes_it(float length, float shotAt, float delta, int frames, int expected)
    {
        var host = new HeadlessHost { DeltaTime = delta };
        var rig = Build(host, SoldierRig.Firing(length, shotAt));

        host.Step(frames);

        Assert.Equal(expected, rig.probe.shots);
    }

    [Fact]
    public void Looping_event_fires_in_the_frame_that_passes_its_time()
    {
        // With 0.1 s frames the shot at 0.5 s belongs to the fifth step and the next, one loop
        // later, to the fifteenth, so the step counts 4, 1, 9, 1 stop just before and just after
        // each.
        var host = new HeadlessHost { DeltaTime = 0.1f };
        var rig = Build(host, SoldierRig.Firing());

        host.Step(4);
        Assert.Equal(0, rig.probe.shots);
        host.Step();
        Assert.Equal(1, rig.probe.shots);
        host.Step(9);
        Assert.Equal(1, rig.probe.shots);
        host.Step();
        Assert.Equal(2, rig.probe.shots);
    }

    [Fact]
    public void One_shot_clip_holds_its_last_pose_and_fires_its_end_event_once()
    {
        var clip = new AnimationClip("Attack", loop: false);
        clip.Track("Body").AddPosition(0f, new Vector3(0f, 1f, 0f)).AddPosition(1f, new Vector3(0f, 3f, 0f));
        // The event sits exactly on the clip's last instant, where a one-shot stops, so it must
        // fire on arrival and not again while the pose is held.
        clip.AddEvent(1f, "CloseAnimtor");
        var controller = new AnimatorController("Jet");
        controller.AddState("Attack", clip);
        var host = new HeadlessHost();
        var rig = Build(host, controller);

        // Halfway between the keys at heights 1 and 3 the body is at 1 + 2 * 0.5 = 2.
        host.StepSeconds(0.5f);
        Assert.Equal(2f, rig.body.localPosition.Y, 1);
        Assert.Equal(0, rig.probe.closes);

        host.StepSeconds(3f);
        Assert.Equal(1, rig.probe.closes);
        Assert.Equal(3f, rig.body.localPosition.Y, 4);
        var info = rig.animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Attack"));
        Assert.True(info.normalizedTime >= 1f);
        Assert.False(info.loop);

        // Playing the state that is already current restarts it from the beginning; otherwise the
        // finished clip would not reach its end event a second time.
        rig.animator.Play("Attack");
        host.StepSeconds(1.2f);
        Assert.Equal(2, rig.probe.closes);
    }

    [Fact]
    public void Event_that_switches_the_animator_off_freezes_the_pose()
    {
        var clip = new AnimationClip("Attack", loop: true);
        clip.Track("Body").AddPosition(0f, new Vector3(0f, 1f, 0f)).AddPosition(0.5f, new Vector3(0f, 5f, 0f)).AddPosition(1f, new Vector3(0f, 1f, 0f));
        clip.AddEvent(0.5f, "CloseAnimtor");
        var controller = new AnimatorController("Jet");
        controller.AddState("Attack", clip);
        var host = new HeadlessHost();
        var rig = Build(host, controller);
        // The probe switches the animator off from inside the event call, so the animator has to
        // cope with being disabled in the middle of its own step.
        rig.probe.disableOnClose = rig.animator;

        host.StepSeconds(0.6f);
        Assert.Equal(1, rig.probe.closes);
        Assert.False(rig.animator.enabled);
        var frozen = rig.body.localPosition;

        host.StepSeconds(2f);
        Assert.Equal(frozen, rig.body.localPosition);
        Assert.Equal(1, rig.probe.closes);

        // One second is a full loop, so the event is met once more wherever playback picks up.
        rig.animator.enabled = true;
        host.StepSeconds(1f);
        Assert.Equal(2, rig.probe.closes);
    }

    [Fact]
    public void Speed_parameter_cross_fades_between_idle_and_run()
    {
        var host = new HeadlessHost();
        var rig = Build(host, SoldierRig.Locomotion());
        int speed = Animator.StringToHash("Speed");

        host.Step(5);
        Assert.True(rig.animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(1f, rig.body.localPosition.Y, 4);

        // Set by hash and read back by name, which shows that both address the same parameter.
        rig.animator.SetFloat(speed, 0.5f);
        Assert.Equal(0.5f, rig.animator.GetFloat("Speed"));
        host.Step(6); // 0.1 s into the 0.2 s fade
        Assert.True(rig.animator.isInTransition);
        Assert.True(rig.animator.GetNextStateInfo().IsName("Run"));
        // Idle holds the body at 1 and run at 2, so half a fade gives about 1.5; the wide range
        // leaves room for the frame in which the fade starts.
        Assert.InRange(rig.body.localPosition.Y, 1.2f, 1.8f);

        host.StepSeconds(0.2f);
        Assert.False(rig.animator.isInTransition);
        Assert.True(rig.animator.GetCurrentStateInfo().IsName("Run"));
        Assert.Equal(2f, rig.body.localPosition.Y, 4);

        rig.animator.SetFloat("Speed", 0f);
        host.StepSeconds(0.4f);
        Assert.True(rig.animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(1f, rig.body.localPosition.Y, 4);
    }

    [Fact]
    public void Exit_time_transition_follows_a_one_shot_state()
    {
        var shoot = new AnimationClip("Shoot", loop: false);
        shoot.Track("Body").AddPosition(0f, new Vector3(0f, 3f, 0f)).AddPosition(0.5f, new Vector3(0f, 3f, 0f));
        var idle = new AnimationClip("Idle");
        idle.Track("Body").AddPosition(0f, new Vector3(0f, 1f, 0f)).AddPosition(1f, new Vector3(0f, 1f, 0f));
        var controller = new AnimatorController("Gunner");
        // The exit time counts in clip lengths, not seconds: 1 means the end of this 0.5 s clip,
        // so the state is still Shoot at 0.3 s and Idle at 0.6 s. The fade of 0 makes it a cut.
        // Idle is named here before it is added, so the name must not be resolved yet.
        controller.AddState("Shoot", shoot).AddTransition("Idle", 0f).AfterExitTime(1f);
        controller.AddState("Idle", idle);
        var host = new HeadlessHost();
        var rig = Build(host, controller);

        host.StepSeconds(0.3f);
        Assert.True(rig.animator.GetCurrentStateInfo().IsName("Shoot"));
        host.StepSeconds(0.3f);
        Assert.True(rig.animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(1f, rig.body.localPosition.Y, 4);
    }

    [Fact]
    public void Look_at_pass_turns_the_head_toward_the_point_without_piling_up()
    {
        var host = new HeadlessHost();
        var rig = Build(host, SoldierRig.Firing());
        var look = rig.root.AddComponent<LookAtProbe>();
        var headHeight = new Vector3(0f, 1.6f, 0f);
        look.target = headHeight + new Vector3(5f, 2f, 3f);

        // Several frames are needed: a turn added on top of the previous frame's turn would carry
        // the head past the target.
        host.Step(3);
        var toTarget = Vector3.Normalize(look.target - rig.head.position);
        Assert.True(look.passes >= 3);
        Assert.True(Vector3.Dot(rig.head.forward, toTarget) > 0.9999f, $"head faces {rig.head.forward}, target lies along {toTarget}");
        Assert.Equal(Quaternion.Identity, rig.body.rotation);

        // A clamp keeps the turn within 90 degrees of the body's facing.
        look.target = rig.head.position - new Vector3(0f, 0f, 5f);
        // The target is straight behind, a 180 degree turn, and a clamp of 0.5 allows half of
        // that.
        look.clampWeight = 0.5f;
        host.Step(2);
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN, hence the clamp.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(rig.head.forward, Vector3.UnitZ), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.Equal(90f, angle, 1);

        // Body weight turns the body (the head rides along); without passes the bones return to their pose.
        look.target = headHeight + new Vector3(-5f, 0f, 5f);
        look.clampWeight = 0f;
        look.bodyWeight = 1f;
        look.headWeight = 0f;
        host.Step(2);
        // Heights are flattened out so that the heading alone is compared.
        Assert.True(Vector3.Dot(Vector3.Normalize(rig.body.forward with { Y = 0f }), Vector3.Normalize(new Vector3(-1f, 0f, 1f))) > 0.999f);
        look.enabled = false;
        host.Step(2);
        Assert.True(Rotation.Angle(Quaternion.Identity, rig.body.rotation) < 0.01f);

        // The pass can also be fed from outside the object.
        var aim = headHeight + new Vector3(4f, 0f, 4f);
        void Aim(Animator a, int layer)
        {
            a.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
            a.SetLookAtPosition(aim);
        }

        // A named local function lets the same handler be removed below.
        rig.animator.ikPass += Aim;
        host.Step();
        Assert.True(Vector3.Dot(rig.head.forward, Vector3.Normalize(aim - rig.head.position)) > 0.9999f);
        rig.animator.ikPass -= Aim;
        host.Step();
        Assert.True(Rotation.Angle(Quaternion.Identity, rig.body.rotation) < 0.01f);
        Assert.True(Rotation.Angle(Quaternion.Identity, rig.head.rotation) < 0.01f);
    }

    [Fact]
    public void Reactivated_copy_starts_over_and_copies_share_the_controller_not_the_parameters()
    {
        var host = new HeadlessHost();
        var controller = SoldierRig.Locomotion();
        SoldierRig? rig = null;
        GameObject? copy = null;
        host.BuildScene("Test", _ =>
        {
            rig = new SoldierRig(controller);
            copy = GameObject.Instantiate(rig.root);
        });
        var copyAnimator = copy!.GetComponent<Animator>()!;
        Assert.Same(controller, copyAnimator.runtimeAnimatorController);

        rig!.animator.SetFloat("Speed", 1f);
        host.StepSeconds(0.5f);
        Assert.True(rig.animator.GetCurrentStateInfo().IsName("Run"));
        Assert.True(copyAnimator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(1f, copy.transform.Find("Body")!.localPosition.Y, 4);

        // Pausing the controller keeps its state; a trip through the pool starts it over.
        rig.animator.enabled = false;
        host.Step();
        rig.animator.enabled = true;
        Assert.True(rig.animator.GetCurrentStateInfo().IsName("Run"));
        rig.root.SetActive(false);
        host.Step();
        rig.root.SetActive(true);
        // Read before any further step: state and parameters are already reset once the object is
        // active again, while the pose needs the next frame.
        Assert.True(rig.animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(0f, rig.animator.GetFloat("Speed"));
        host.Step();
        Assert.Equal(1f, rig.body.localPosition.Y, 4);
    }

    [Fact]
    public void Event_without_a_receiver_is_logged_once_and_the_clip_plays_on()
    {
        var clip = new AnimationClip("Wave");
        clip.Track("Body").AddPosition(0f, new Vector3(0f, 1f, 0f)).AddPosition(1f, new Vector3(0f, 2f, 0f));
        // The 1 s loop passes 0.25 s three times in 2.5 s, yet one line is expected.
        clip.AddEvent(0.25f, "NoSuchMethod");
        var controller = new AnimatorController();
        controller.AddState("Wave", clip);
        var errors = new List<string>();
        void Record(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }

        Log.LineWritten += Record;
        try
        {
            var host = new HeadlessHost();
            var rig = Build(host, controller);
            host.StepSeconds(2.5f);
            Assert.Single(errors);
            Assert.Contains("NoSuchMethod", errors[0], StringComparison.Ordinal);
            Assert.Equal(1.5f, rig.body.localPosition.Y, 1);
        }
        finally
        {
            // Without this the handler would go on recording lines logged by later tests.
            Log.LineWritten -= Record;
        }
    }

    [Fact]
    public void Animator_steps_with_parameters_fades_and_look_at_allocate_nothing()
    {
        var host = new HeadlessHost();
        var rig = Build(host, SoldierRig.Locomotion());
        var look = rig.root.AddComponent<LookAtProbe>();
        look.target = new Vector3(3f, 2f, 4f);
        look.bodyWeight = 0.5f;
        int speed = Animator.StringToHash("Speed");
        // Lets first-use allocations happen before the count begins.
        host.Step(30);
        var system = AnimationSystem.Current;

        long allocated = AllocationCount.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Flip between idle and run every 20 steps so fades run too.
                rig.animator.SetFloat(speed, (i / 20) % 2 == 0 ? 1f : 0f);
                // Runs the animation stage alone, so the rest of a host frame does not enter the
                // count.
                system.Run(FrameStage.AfterUpdate);
            }
        });

        Assert.Equal(0, allocated);
        // Guards against a zero that only means the look-at pass did not run.
        Assert.True(look.passes > 200);
    }
    [Fact]
    public void A_pooled_animator_going_off_and_on_starts_over_without_garbage()
    {
        var host = new HeadlessHost();
        var rig = Build(host, SoldierRig.Locomotion());
        int speed = Animator.StringToHash("Speed");

        // Running when it goes back to the pool, idle with default parameters when it comes out again.
        void Trip()
        {
            rig.animator.SetFloat(speed, 1f);
            // One frame is far shorter than the 0.2 s fade, so the object goes off with the
            // transition barely begun.
            host.Step();
            rig.root.SetActive(false);
            host.Step();
            rig.root.SetActive(true);
        }

        for (int i = 0; i < 10; i++)
        {
            Trip();
        }

        long allocated = AllocationCount.Fewest(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                Trip();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(0f, rig.animator.GetFloat(speed));
        Assert.True(rig.animator.GetCurrentStateInfo().IsName("Idle"));
    }
}
