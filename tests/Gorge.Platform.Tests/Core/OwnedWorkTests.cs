/*
 * Checks what CancelOwnedWork ends on an object and everything below it: delayed calls, routines,
 * tweens, sequences and pending forces. Most tests give the same work to an object outside the
 * cancelled hierarchy, which shows that the work would have run if left alone. Two further tests
 * cover neighbouring rules: when the deactivating hook runs, and what a destroyed behaviour leaves
 * behind. Host fixes the frame at 0.1 s, so the expected call counts and positions follow from the
 * number of steps.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Tweening;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Core;

public sealed class OwnedWorkTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(new HeadlessOptions { DeltaTime = 0.1f });
        host.DeltaTime = 0.1f;
        return host;
    }

    [Fact]
    public void CancelOwnedWork_ends_the_calls_routines_and_tweens_of_the_object_and_its_children_only()
    {
        var host = Host();
        CountingBehaviour root = null!, child = null!, grandchild = null!, other = null!;
        host.BuildScene("Owned", _ =>
        {
            root = new GameObject("root").AddComponent<CountingBehaviour>();
            child = new GameObject("child", root.transform).AddComponent<CountingBehaviour>();
            grandchild = new GameObject("grandchild", child.transform).AddComponent<CountingBehaviour>();
            other = new GameObject("other").AddComponent<CountingBehaviour>();
        });
        host.Step();

        CountingBehaviour[] all = [root, child, grandchild, other];
        foreach (var w in all)
        {
            // The single call is due at 0.25 s and the repeating one at 0.5 s, 1.0 s and 1.5 s.
            // Twelve frames make 1.2 s, so an object left alone counts three calls.
            w.Invoke("Ring", 0.25f);
            w.InvokeRepeating("Ring", 0.5f, 0.5f);
            w.StartCoroutine(w.CountFrames());
            w.transform.DOMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        }

        root.gameObject.CancelOwnedWork();
        host.Step(12);

        foreach (var w in new[] { root, child, grandchild })
        {
            Assert.Equal(0, w.calls);
            // The one step is the one StartCoroutine runs at once, before the cancel; a second
            // would mean the routine lived on.
            Assert.Equal(1, w.routineSteps);
            Assert.False(w.IsInvoking());
            Assert.False(Tweens.IsTweening(w.transform));
            // At 10 units per second a single frame would move the object by 1, so staying below
            // 0.5 shows that the tween did not run even once.
            Assert.True(w.transform.position.X < 0.5f, $"{w.name} stopped where it was");
        }

        Assert.Equal(3, other.calls);
        Assert.True(other.routineSteps > 10);
        Assert.Equal(10f, other.transform.position.X, 3);
        Assert.True(other.IsInvoking("Ring"), "the repeating call of the other object goes on");

        // The object stays usable: new work runs as before.
        child.Invoke("Ring", 0.1f);
        host.Step(2);
        Assert.Equal(1, child.calls);
    }

    [Fact]
    public void CancelOwnedWork_ends_a_sequence_without_a_target_that_moves_an_object_below_it()
    {
        var host = Host();
        Transform root = null!, child = null!, other = null!;
        host.BuildScene("Owned", _ =>
        {
            root = new GameObject("root").transform;
            child = new GameObject("child", root).transform;
            other = new GameObject("other").transform;
        });
        host.Step();
        // No target is set on the sequence; the cancel has to find it through the tween of the
        // child that it contains.
        var owned = Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(child.DOMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear));
        var unrelated = Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(other.DOMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear));
        // One frame puts both sequences 0.1 s into their 0.2 s pause, so the cancel comes before
        // either object has moved.
        host.Step();

        root.gameObject.CancelOwnedWork();
        // With the earlier frame this makes 1.5 s, more than the 1.2 s a sequence lasts. The
        // unrelated one therefore ends by itself, and its object's position tells a finished
        // sequence from a cancelled one.
        host.Step(14);

        Assert.False(owned.IsActive());
        Assert.True(child.position.X < 0.5f, "the child stopped where it was");
        Assert.Equal(10f, other.position.X, 3);
        Assert.False(unrelated.IsActive(), "the unrelated sequence ran to its end");
    }

    [Fact]
    public void CancelOwnedWork_drops_a_force_not_yet_applied_to_a_body_below_the_object()
    {
        var host = new HeadlessHost();
        Rigidbody pushed = null!, control = null!;
        GameObject holder = null!;
        host.BuildScene("Forces", _ =>
        {
            holder = new GameObject("holder");
            var box = Box("pushed", new Vector3(0f, 5f, 0f), Vector3.One);
            box.transform.SetParent(holder.transform, true);
            pushed = Body(box);
            control = Body(Box("control", new Vector3(5f, 5f, 0f), Vector3.One));
            // Without gravity the velocity along X comes from the push alone.
            pushed.useGravity = false;
            control.useGravity = false;
        });
        host.Step();

        pushed.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        control.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        // The cancel has to come before the next step: a force is held until the physics step
        // applies it, and a velocity already gained is not what this test is about.
        holder.CancelOwnedWork();
        host.StepSeconds(0.5f);

        Assert.Equal(0f, pushed.velocity.X, 3);
        Assert.Equal(4f, control.velocity.X, 1);
    }

    [Fact]
    public void The_deactivating_hook_runs_once_while_the_object_is_still_active_and_only_when_it_goes_inactive()
    {
        var host = Host();
        CountingBehaviour worker = null!;
        host.BuildScene("Hook", _ => worker = new GameObject("pooled").AddComponent<CountingBehaviour>());
        host.Step();

        var seen = new List<bool>();
        // Recording activeInHierarchy inside the hook shows when it runs: true means that the
        // object has not been switched off yet.
        worker.gameObject.deactivating = go => seen.Add(go.activeInHierarchy);
        // The object is already active, so this call changes nothing and must not run the hook;
        // the same goes for the second SetActive(false) below.
        worker.gameObject.SetActive(true);
        worker.gameObject.SetActive(false);
        worker.gameObject.SetActive(false);
        Assert.Equal([true], seen);

        // Delayed calls still outlive a plain deactivation: only the hook's owner decides otherwise.
        worker.gameObject.deactivating = null;
        worker.gameObject.SetActive(true);
        // The call is due after the object has gone inactive, and it still has to arrive within
        // the two frames.
        worker.Invoke("Ring", 0.1f);
        worker.gameObject.SetActive(false);
        host.Step(2);
        Assert.Equal(1, worker.calls);
    }

    [Fact]
    public void A_behaviour_destroyed_on_an_object_that_stays_active_leaves_no_routine_or_call_running()
    {
        var host = Host();
        CountingBehaviour destroyed = null!, kept = null!;
        host.BuildScene("Destroyed", _ =>
        {
            var carrier = new GameObject("carrier");
            destroyed = carrier.AddComponent<CountingBehaviour>();
            kept = carrier.AddComponent<CountingBehaviour>();
        });
        host.Step();

        var routine = destroyed.StartCoroutine(destroyed.CountFrames());
        destroyed.Invoke("Ring", 0.25f);
        destroyed.InvokeRepeating("Ring", 0.5f, 0.5f);
        kept.StartCoroutine(kept.CountFrames());
        // The single call is due at 0.25 s, so it is still pending when the behaviour goes.
        EngineObject.Destroy(destroyed);
        host.Step();
        // Read after the frame in which the destruction takes effect, so a step the routine may
        // still take in that frame does not count against it.
        int stepsAtDestruction = destroyed.routineSteps;

        // Going inactive later, and active again, wakes nothing of the destroyed behaviour either.
        host.Step(5);
        destroyed.gameObject.SetActive(false);
        destroyed.gameObject.SetActive(true);
        // The frames since the calls were scheduled add up to 1.2 s, past 0.25, 0.5 and 1.0 s, so
        // any call left over would have shown in the count.
        host.Step(6);

        Assert.Equal(stepsAtDestruction, destroyed.routineSteps);
        Assert.True(routine!.Value.IsDone);
        Assert.Equal(0, destroyed.calls);
        Assert.False(destroyed.IsInvoking());
        Assert.True(kept.routineSteps > 5, "the other behaviour's routine ran until its object went inactive");
    }
}
