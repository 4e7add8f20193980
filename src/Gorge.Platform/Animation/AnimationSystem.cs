/*
 * Splits one frame's animation into three walks over two rosters. Run first calls BeforeAnimation
 * on the puppets, then steps the animators, which write their bones, and last steps the puppets,
 * so a puppet's Step sees the pose of this frame. Components join and leave through Add and
 * Remove, as Animator does in OnEnable and OnDisable, and each carries its own roster index in
 * systemSlot. Each BeginWalk is paired with an EndWalk in a finally block, so a walk is closed
 * even when a call throws.
 */
using Gorge.Platform.Core;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Animation;

/// <summary>
/// Steps every enabled <see cref="Animator"/> once per frame in the AfterUpdate stage (after navigation),
/// on game time, then lays the ragdoll puppets over the animated pose. Allocation-free per frame.
/// Main thread only.
/// </summary>
public sealed class AnimationSystem : IEngineModule
{
    /// <summary>
    /// Handed to the roster so it can write a changed index back into the animator; Remove finds
    /// the entry by that index alone.
    /// </summary>
    private static readonly Action<Animator, int> RelinkAnimator = static (a, slot) => a.systemSlot = slot;

    private static readonly Action<RagdollPuppet, int> RelinkPuppet = static (p, slot) => p.systemSlot = slot;

    private readonly Roster<Animator> animators = new();
    private readonly Roster<RagdollPuppet> puppets = new();

    /// <summary>The system of the running engine (created on first use).</summary>
    public static AnimationSystem Current => Engine.GetModule<AnimationSystem>();

    /// <inheritdoc />
    public int Order => 200;

    /// <summary>Number of enabled ragdoll puppets.</summary>
    public int puppetCount => puppets.Count;

    /// <summary>Number of enabled animators.</summary>
    public int animatorCount => animators.Count;

    /// <inheritdoc />
    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.AfterUpdate)
        {
            return;
        }

        // Animator.Step applies its own speed to this value: 0.02 s at speed 0.5 moves the state
        // by 0.01 s, before the state's speed.
        float dt = Time.deltaTime;
        int puppetCount = puppets.BeginWalk();
        try
        {
            for (int i = 0; i < puppetCount; i++)
            {
                puppets[i]?.BeforeAnimation();
            }
        }
        finally
        {
            puppets.EndWalk(RelinkPuppet);
        }

        StepAnimators(dt);
        StepPuppets(dt);
    }

    private void StepPuppets(float dt)
    {
        int count = puppets.BeginWalk();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var puppet = puppets[i];
                if (puppet is null || !puppet.isActiveAndEnabled)
                {
                    continue;
                }

                // Caught per puppet, so one that throws is reported and the rest still step.
                try
                {
                    puppet.Step(dt);
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, puppet, "RagdollPuppet");
                }
            }
        }
        finally
        {
            puppets.EndWalk(RelinkPuppet);
        }
    }

    private void StepAnimators(float dt)
    {
        int count = animators.BeginWalk();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var animator = animators[i];
                // Clip events and OnAnimatorIK run inside Step and may disable an animator further
                // down the list, so each entry is checked just before its turn.
                if (animator is null || !animator.isActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    animator.Step(dt);
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, animator, "Animator");
                }
            }
        }
        finally
        {
            animators.EndWalk(RelinkAnimator);
        }
    }

    /// <summary>
    /// Passed by ref because the roster stores the index in the animator itself.
    /// </summary>
    internal void Add(Animator animator) => animators.Add(animator, ref animator.systemSlot);

    internal void Remove(Animator animator) => animators.Remove(ref animator.systemSlot, RelinkAnimator);

    internal void Add(RagdollPuppet puppet) => puppets.Add(puppet, ref puppet.systemSlot);

    internal void Remove(RagdollPuppet puppet) => puppets.Remove(ref puppet.systemSlot, RelinkPuppet);
}
