/*
 * Drives a RagdollPuppet on a HumanRig through a headless host and judges it by where the bones
 * end up. A test builds the rig, records its rest pose or joint angles while the figure still
 * stands, sets the puppet's state to Dead and steps the host. The record must come first, since a
 * limp body moves the very transforms it is read from. The two allocation tests run the animation
 * system's AfterUpdate stage directly, which leaves the rest of a frame out of the count.
 */
using System.Numerics;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Tests.Animation;

public sealed class RagdollPuppetTests
{
    /// <summary>
    /// The rig is made inside the scene callback, so the return relies on BuildScene having run it.
    /// By default the root stands at height 2, which is why the tests measure height from the root
    /// and not from zero.
    /// </summary>
    private static HumanRig Build(HeadlessHost host, Vector3? at = null)
    {
        HumanRig? rig = null;
        host.BuildScene("Test", _ => rig = new HumanRig(at ?? new Vector3(3f, 2f, -1f)));
        return rig!;
    }

    /// <summary>
    /// A bone's length is the length of its resting local position, compared with its present world
    /// distance from the parent. The slack is 3 percent plus 5 mm: a foot 0.9 from its leg may be
    /// off by 0.032. This holds while the rig is unscaled.
    /// </summary>
    private static void AssertConnected(HumanRig rig, Dictionary<Transform, (Vector3 position, Quaternion rotation)> pose)
    {
        foreach (var bone in rig.all)
        {
            var parent = bone.parent!;
            // The hips hang from "Model", which is no bone of the pose, so they have no length to
            // keep.
            if (!pose.ContainsKey(parent))
            {
                continue;
            }

            float rest = pose[bone].position.Length();
            float now = Vector3.Distance(bone.position, parent.position);
            Assert.True(MathF.Abs(now - rest) < 0.03f * rest + 0.005f, $"{bone.name} is {now:F3} from {parent.name}, its length is {rest:F3}");
        }
    }

    [Fact]
    public void Dead_puppet_lets_the_body_fall_limp_to_the_ground_in_one_piece()
    {
        var host = new HeadlessHost();
        var rig = Build(host);
        var pose = rig.Pose();
        float ground = rig.root.transform.position.Y;

        rig.puppet.state = PuppetState.Dead;
        host.Step();
        Assert.True(rig.puppet.isLimp);
        host.StepSeconds(3f);

        float highest = float.MinValue;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var bone in rig.all)
        {
            var p = bone.position;
            Assert.True(p.Y >= ground - 1e-3f, $"{bone.name} sank below the ground ({p.Y})");
            highest = MathF.Max(highest, p.Y);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Standing, the head is 1 + 0.45 + 0.35 = 1.8 above the root, so a highest bone under 0.45
        // means that the figure lies down.
        Assert.True(highest < ground + 0.45f, $"the body still stands {highest - ground:F2} high");
        // The hands of the standing figure are just 0.5 apart, so 0.8 asks for a body stretched
        // out on the ground and not folded into a heap, while 3 rules out one that flew apart.
        float spread = MathF.Max(max.X - min.X, max.Z - min.Z);
        Assert.InRange(spread, 0.8f, 3f);
        AssertConnected(rig, pose);
    }

    [Fact]
    public void Back_to_alive_the_body_blends_into_its_pose_and_stops_acting()
    {
        var host = new HeadlessHost();
        var rig = Build(host);
        var pose = rig.Pose();
        rig.puppet.state = PuppetState.Dead;
        host.StepSeconds(1.5f);

        rig.puppet.state = PuppetState.Alive;
        host.Step(3);
        Assert.True(rig.puppet.isBlendingBack);
        var head = rig.all.Find(b => b.name == "Head")!;
        // The root is at 2 and the standing head at 3.8, so a head below 3 after three frames
        // shows that the body did not snap upright.
        Assert.True(head.position.Y < 3f, "the blend starts from the limp pose");

        // Three frames of the blend have already passed, so a full blendBackTime more carries it
        // beyond its end.
        host.StepSeconds(rig.puppet.blendBackTime);
        Assert.False(rig.puppet.isLimp);
        Assert.False(rig.puppet.isBlendingBack);
        foreach (var bone in rig.all)
        {
            Assert.True(Vector3.Distance(pose[bone].position, bone.localPosition) < 1e-3f, $"{bone.name} is not back");
            Assert.True(Rotation.Angle(pose[bone].rotation, bone.localRotation) < 0.1f, $"{bone.name} is still turned");
        }
    }

    [Fact]
    public void Puppet_acts_only_when_enabled_active_and_dead_and_puts_the_pose_back_when_switched_off()
    {
        var host = new HeadlessHost();
        var rig = Build(host);
        var pose = rig.Pose();
        // HumanRig adds the hips first, so index 0 is the bone that all others hang from.
        var hips = rig.all[0];

        // How the soldier keeps its puppet while it chases: object off, mode active, component off.
        rig.pupOb.SetActive(false);
        rig.puppet.state = PuppetState.Dead;
        host.StepSeconds(0.5f);
        Assert.Equal(pose[hips].position, hips.localPosition);

        // The state stays Dead from here on; each block lifts one obstacle and sets another, so a
        // single switch at a time holds the puppet back. Exact equality shows that the hips were
        // not touched at all.
        rig.pupOb.SetActive(true);
        rig.puppet.mode = PuppetMode.Disabled;
        host.StepSeconds(0.5f);
        Assert.Equal(pose[hips].position, hips.localPosition);

        rig.puppet.mode = PuppetMode.Active;
        rig.puppet.enabled = false;
        host.StepSeconds(0.5f);
        Assert.Equal(pose[hips].position, hips.localPosition);

        rig.puppet.enabled = true;
        host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(pose[hips].position, hips.localPosition) > 0.05f, "the body should have started to fall");

        // The pool takes the soldier back while it lies limp: its pose is whole again at once.
        rig.root.SetActive(false);
        // No host step lies between switching the root off and this loop, so the pose has to be
        // restored within SetActive.
        foreach (var bone in rig.all)
        {
            Assert.Equal(pose[bone].position, bone.localPosition);
        }
    }

    [Fact]
    public void Impulse_and_a_moving_root_carry_the_limp_body()
    {
        var host = new HeadlessHost();
        var rig = Build(host, Vector3.Zero);
        // The impulse is given while the puppet is still alive and must be kept until it goes
        // limp. The bones are symmetric about x = 0, so the centre starts there and its later x is
        // the distance thrown.
        rig.puppet.AddImpulse(new Vector3(6f, 0f, 0f));
        rig.puppet.state = PuppetState.Dead;
        host.StepSeconds(1f);
        float x = Centre(rig).X;
        Assert.True(x > 1f, $"the blast should throw the body along x, its centre is at {x:F2}");

        // A blast throws the root's rigid body: the bones go along.
        rig.root.transform.position += new Vector3(0f, 0f, 5f);
        host.Step();
        // The root jumped 5 along z in one frame; a body left behind would still have its centre
        // near 0.
        Assert.InRange(Centre(rig).Z, 4f, 6f);
    }

    /// <summary>
    /// The same push is run with and without limits. The unlimited run must bend a joint by more
    /// than 40 degrees, which proves that the push is strong enough for the limited run to mean
    /// something.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Angular_limits_keep_joints_within_their_bend(bool limits)
    {
        var host = new HeadlessHost();
        var rig = Build(host);
        rig.puppet.angularLimits = limits;
        rig.puppet.maxJointAngle = 30f;
        rig.puppet.looseJointAngle = 180f;
        rig.puppet.AddImpulse(new Vector3(0f, 0f, 4f));
        Transform Bone(string name) => rig.all.Find(b => b.name == name)!;

        // Hip (spine to foot), neck (hips to head) and shoulder-to-hand bends, as angles at the joint.
        (Transform a, Transform joint, Transform c)[] bends =
        [
            (Bone("Spine"), Bone("Hips"), Bone("FootL")),
            (Bone("Spine"), Bone("Hips"), Bone("FootR")),
            (Bone("Hips"), Bone("Spine"), Bone("Head")),
            (Bone("Spine"), Bone("ArmL"), Bone("HandL")),
        ];
        // Gives the angle at the joint between the directions to its two neighbours. Spine, hips
        // and foot make about 173 degrees at rest, as the foot is 0.12 aside and 0.95 below the
        // hips. The clamp matters because rounding can push the dot product just past 1, where
        // Acos returns NaN.
        float Angle((Transform a, Transform joint, Transform c) bend)
        {
            var toA = Vector3.Normalize(bend.a.position - bend.joint.position);
            var toC = Vector3.Normalize(bend.c.position - bend.joint.position);
            return MathF.Acos(Math.Clamp(Vector3.Dot(toA, toC), -1f, 1f)) * Mathf.Rad2Deg;
        }

        // Measured before the puppet dies: the bends are not zero at rest, so only the change from
        // these angles counts.
        var rest = bends.Select(Angle).ToArray();
        rig.puppet.state = PuppetState.Dead;
        float worst = 0f;
        string worstAt = "";
        for (int frame = 0; frame < 120; frame++)
        {
            host.Step();
            for (int i = 0; i < bends.Length; i++)
            {
                float dev = MathF.Abs(Angle(bends[i]) - rest[i]);
                // The label is set before worst is raised, since the comparison needs the old
                // maximum.
                if (dev > worst)
                {
                    worstAt = $"{bends[i].joint.name}/{bends[i].c.name} frame {frame}";
                }

                worst = MathF.Max(worst, dev);
            }
        }

        if (limits)
        {
            // The 30 degree limit gets 3 degrees of slack.
            Assert.True(worst < 33f, $"a joint bent {worst:F1} degrees ({worstAt})");
        }
        else
        {
            Assert.True(worst > 40f, $"without limits the limp body should fold further ({worst:F1} degrees)");
        }
    }

    [Fact]
    public void Animated_body_limp_then_alive_returns_to_its_animation()
    {
        var host = new HeadlessHost();
        HumanRig? rig = null;
        Animator? animator = null;
        var wave = new AnimationClip("Wave");
        // The path starts below "Model", where the animator sits, and the last key is at 1 s.
        wave.Track("Hips/Spine/ArmR").AddRotation(0f, new Vector3(0f, 0f, 0f)).AddRotation(0.5f, new Vector3(0f, 0f, 90f)).AddRotation(1f, new Vector3(0f, 0f, 0f));
        var controller = new AnimatorController();
        controller.AddState("Wave", wave);
        host.BuildScene("Test", _ =>
        {
            rig = new HumanRig(Vector3.Zero);
            animator = rig.model.gameObject.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
        });
        var armR = rig!.all.Find(b => b.name == "ArmR")!;
        var pose = rig.Pose();

        rig.puppet.state = PuppetState.Dead;
        host.StepSeconds(1.2f);
        rig.puppet.state = PuppetState.Alive;
        host.StepSeconds(0.6f);

        // The expected turn is read from the clip at the animator's own phase, so the test need
        // not know how far it ran while the body was limp. The remainder drops whole cycles, 1.8
        // becoming 0.8, and serves as seconds because the clip lasts 1 s.
        float phase = (float)(animator!.GetCurrentStateInfo().normalizedTime % 1f);
        var expected = wave.Track("Hips/Spine/ArmR").SampleRotation(phase);
        Assert.True(Rotation.Angle(expected, armR.localRotation) < 0.5f);
        // The clip only turns the arm, so its position has to come back from the rest pose.
        Assert.Equal(pose[armR].position, armR.localPosition);
    }

    [Fact]
    public void Going_limp_for_the_first_time_allocates_nothing()
    {
        // Each rig can go limp for the first time just once, so the first lambda prepares one and
        // stops short of the step that does it. The second runs that step and asserts that the
        // puppet did go limp, or a count of zero would prove nothing.
        long allocated = AllocationCount.Fewest(
            () =>
            {
                var host = new HeadlessHost();
                var rig = Build(host);
                host.Step(2);
                rig.puppet.state = PuppetState.Dead;
                return rig;
            },
            rig =>
            {
                AnimationSystem.Current.Run(FrameStage.AfterUpdate);
                Assert.True(rig.puppet.isLimp);
            });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Limp_step_allocates_nothing()
    {
        var host = new HeadlessHost();
        var rig = Build(host);
        rig.puppet.state = PuppetState.Dead;
        rig.puppet.angularLimits = true;
        // Going limp and the first simulated frames happen here, outside the counted loop.
        host.Step(5);
        var system = AnimationSystem.Current;

        long allocated = AllocationCount.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                system.Run(FrameStage.AfterUpdate);
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A plain mean of the bone positions, with no weighting by mass.
    /// </summary>
    private static Vector3 Centre(HumanRig rig)
    {
        var sum = Vector3.Zero;
        foreach (var bone in rig.all)
        {
            sum += bone.position;
        }

        return sum / rig.all.Count;
    }
}
