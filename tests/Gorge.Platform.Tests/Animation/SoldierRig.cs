/*
 * Builds a small animated soldier and two ready controllers for animation tests. A test passes the
 * result of Firing or Locomotion to the constructor, steps its host, then reads body and head for
 * the pose and the probe for the events.
 */
using System.Numerics;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Animation;

/// <summary>A small soldier: root with an animator, a "Body" bone 1 up and a "Body/Head" bone 0.6 above it.</summary>
public sealed class SoldierRig
{
    public SoldierRig(AnimatorController controller, string name = "Soldier", Vector3? position = null)
    {
        root = new GameObject(name);
        root.transform.position = position ?? Vector3.Zero;
        body = new GameObject("Body", root.transform).transform;
        body.localPosition = new Vector3(0f, 1f, 0f);
        head = new GameObject("Head", body).transform;
        head.localPosition = new Vector3(0f, 0.6f, 0f);
        // The probe shares the animator's object, where the "TriggerShootBullet" event finds its
        // private method by name.
        probe = root.AddComponent<EventProbe>();
        animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.lookAtBody = body;
        animator.lookAtHead = head;
    }

    public GameObject root { get; }

    public Transform body { get; }

    public Transform head { get; }

    public Animator animator { get; }

    public EventProbe probe { get; }

    /// <summary>"Fire": a 1 s loop that bobs the body and shoots at 0.5 s.</summary>
    public static AnimatorController Firing(float length = 1f, float shotAt = 0.5f)
    {
        var clip = new AnimationClip("Fire", loop: true) { length = length };
        // The first and last keys are equal, so the loop closes without a jump. The dip scales
        // with length but shotAt does not: a clip shorter than 0.5 s needs its own value.
        clip.Track("Body").AddPosition(0f, new Vector3(0f, 1f, 0f)).AddPosition(length * 0.5f, new Vector3(0f, 0.9f, 0f)).AddPosition(length, new Vector3(0f, 1f, 0f));
        clip.AddEvent(shotAt, "TriggerShootBullet");
        var controller = new AnimatorController("Soldier");
        controller.AddState("Fire", clip);
        return controller;
    }

    /// <summary>"Idle" (body at height 1) and "Run" (body at height 2), switched by "Speed" with a 0.2 s fade.</summary>
    public static AnimatorController Locomotion()
    {
        var idle = new AnimationClip("Idle");
        idle.Track("Body").AddPosition(0f, new Vector3(0f, 1f, 0f)).AddPosition(1f, new Vector3(0f, 1f, 0f));
        var run = new AnimationClip("Run");
        // Both clips hold a constant height, 1 and 2, so any body height in between shows a fade
        // under way.
        run.Track("Body").AddPosition(0f, new Vector3(0f, 2f, 0f)).AddPosition(1f, new Vector3(0f, 2f, 0f));
        var controller = new AnimatorController("Locomotion").AddParameter("Speed");
        // "Run" is named here before it is added, so transitions go by name. A speed of exactly
        // 0.1 meets neither condition and leaves the state as it is.
        controller.AddState("Idle", idle).AddTransition("Run", 0.2f).When("Speed", AnimatorConditionMode.Greater, 0.1f);
        controller.AddState("Run", run).AddTransition("Idle", 0.2f).When("Speed", AnimatorConditionMode.Less, 0.1f);
        return controller;
    }
}
