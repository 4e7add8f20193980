/*
 * Checks that a copy made in advance by SpareCopies cannot be told from one made at the moment it
 * is handed out. Reserve stocks copies of a template and ReserveOfLive copies of an object in
 * play; Instantiate then hands out a spare, or makes a new copy when none is left. The tests
 * compare lifecycle order, copied state and animated poses with those of ordinary copies. They
 * also measure that handing out and waking a spare allocates nothing, which needs enough spares
 * reserved beforehand for every measured pass.
 */
using System.Numerics;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Tests.Animation;
using static Gorge.Platform.Tests.Core.InstantiateTests;

namespace Gorge.Platform.Tests.Core;

public sealed class SpareCopiesTests
{
    [Fact]
    public void A_spare_sleeps_until_handed_out_and_then_runs_where_a_copy_made_at_that_moment_would()
    {
        var host = new HeadlessHost();
        // The journal is static and shared by all probes, so lines from earlier tests have to go
        // first.
        LifecycleProbe.Journal.Clear();
        var template = GameObject.CreateTemplate("spare");
        template.AddComponent<LifecycleProbe>().label = "spare";
        var parent = new GameObject("parent").transform;
        var spares = new SpareCopies();

        spares.Reserve(template, 2);
        // Reserve fills the stock up to the number asked for and does not add to it: two are there
        // already, so asking for one makes none.
        spares.Reserve(template, 1);
        Assert.Equal(2, spares.Count(template));
        Assert.Empty(LifecycleProbe.Journal);

        // This object is made after the spares but before one is handed out. It has to start and
        // update ahead of the spare, whose place in the order counts from the hand-out.
        new GameObject("earlier").AddComponent<LifecycleProbe>().label = "earlier";
        var copy = spares.Instantiate(template, parent);
        Assert.Same(parent, copy.transform.parent);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(1, spares.Count(template));
        host.Step();
        // The first two lines say "probe" because Awake and OnEnable run inside AddComponent,
        // before the label is set. The spare carries its label from the template and has it by the
        // time it wakes.
        Assert.Equal(["probe:Awake", "probe:OnEnable", "spare:Awake", "spare:OnEnable", "earlier:Start", "spare:Start", "earlier:Update", "spare:Update"],
            LifecycleProbe.Journal.Where(m => !m.EndsWith(":LateUpdate", StringComparison.Ordinal)));

        // Once the spares are used up, a template is copied as usual.
        var second = spares.Instantiate(template, parent);
        // The second copy takes the last spare, so this one is made on the spot.
        var third = spares.Instantiate(template, parent);
        Assert.Equal(0, spares.Count(template));
        Assert.NotSame(second, third);
        Assert.True(third.activeInHierarchy);
    }

    [Fact]
    public void A_spare_of_an_object_in_play_comes_out_as_the_copy_the_object_gives_when_it_is_handed_out()
    {
        var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var parent = new GameObject("parent").transform;
        var live = new GameObject("live");
        var child = new GameObject("child", live.transform);
        var linker = live.AddComponent<Linker>();
        // The links cover both kinds a copy has to tell apart: references inside the copied
        // hierarchy, which must lead to the copy's own objects, and references outside it, which
        // must stay as they are.
        linker.inner = child.transform;
        linker.sibling = child.AddComponent<Linker>();
        linker.points.Add(child.transform);
        linker.value = 1;
        var spares = new SpareCopies();
        spares.ReserveOfLive(live, 1);
        host.Step();

        // The object lives on after its spares were made: everything a copy takes from it changes.
        live.name = "changed";
        live.transform.localPosition = new Vector3(4f, 5f, 6f);
        live.transform.localScale = new Vector3(2f);
        child.SetActive(false);
        linker.value = 7;
        linker.Hidden = 8;
        linker.outside = outside;
        linker.points.Add(outside.transform);
        linker.tuning.steps.Add(3);
        linker.sibling = null;

        var fromSpare = spares.Instantiate(live, parent);
        var fresh = GameObject.Instantiate(live, parent);
        // The fresh copy goes through the same checks as the spare, so the expectations are held
        // against ordinary copying too.
        foreach (var copy in new[] { fromSpare, fresh })
        {
            var copied = copy.GetComponent<Linker>()!;
            var copiedChild = copy.transform.Find("child")!;
            Assert.NotSame(child.transform, copiedChild);
            Assert.Equal("changed", copy.name);
            Assert.Same(parent, copy.transform.parent);
            Assert.Equal(new Vector3(4f, 5f, 6f), copy.transform.localPosition);
            Assert.Equal(new Vector3(2f), copy.transform.localScale);
            Assert.True(copy.activeInHierarchy);
            Assert.False(copiedChild.gameObject.activeSelf);
            Assert.Same(copiedChild, copied.inner);
            Assert.Null(copied.sibling);
            Assert.Same(outside, copied.outside);
            // The first entry is redirected to the copy's own child, while the second, added after
            // the spare was made, keeps pointing at the outside object.
            Assert.Equal([copiedChild, outside.transform], copied.points);
            Assert.Equal([3], copied.tuning.steps);
            Assert.Equal((7, 8), (copied.value, copied.Hidden));
        }

        // Handing out a spare makes no garbage where the object's lists kept their lengths since it was made.
        spares.ReserveOfLive(live, AllocationCount.Passes);
        linker.value = 9;
        // Replacing an entry changes the content but keeps the list at two entries, the length it
        // had when these spares were made.
        linker.points[0] = outside.transform;
        child.SetActive(true);
        GameObject last = null!;
        long allocated = AllocationCount.Fewest(() => last = spares.Instantiate(live, parent));
        Assert.Equal(0, allocated);
        Assert.Equal(9, last.GetComponent<Linker>()!.value);
        Assert.Equal([outside.transform, outside.transform], last.GetComponent<Linker>()!.points);
        Assert.True(last.transform.Find("child")!.gameObject.activeInHierarchy);

        // Once the object is gone its spares go too: a copy asked for after that is made anew.
        spares.ReserveOfLive(live, 2);
        spares.Forget(live);
        Assert.Equal(0, spares.Count(live));
    }

    [Fact]
    public void Spares_made_after_the_first_came_under_a_parent_do_not_make_it_grow_room_it_does_not_need()
    {
        // The next city's spares are made while this city still hands out its own under its parents.
        var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("shot");
        var other = GameObject.CreateTemplate("next city's soldier");
        long allocated = AllocationCount.Fewest(
            () =>
            {
                var spares = new SpareCopies();
                var parent = new GameObject("shots").transform;
                // One of the three goes under the parent during the preparation and the other two
                // during the measurement.
                spares.Reserve(template, 3);
                spares.Instantiate(template, parent);
                // The large reserve has to come after the first hand-out: the two measured ones
                // then show whether the parent's room for children still suffices without growing.
                spares.Reserve(other, 200);
                return (spares, parent);
            },
            subject =>
            {
                subject.spares.Instantiate(template, subject.parent);
                subject.spares.Instantiate(template, subject.parent);
            });

        Assert.Equal(0, allocated);
        _ = host;
    }

    [Fact]
    public void A_spare_with_an_animator_and_a_puppet_wakes_without_garbage_and_plays_as_a_copy_made_at_that_moment()
    {
        var host = new HeadlessHost();
        var rig = new HumanRig(Vector3.Zero);
        var wave = new AnimationClip("Wave", loop: true) { length = 1f };
        wave.Track("Hips/Spine/ArmR").AddRotation(0f, Vector3.Zero).AddRotation(0.5f, new Vector3(0f, 0f, 80f)).AddRotation(1f, Vector3.Zero);
        // The event reaches the EventProbe added to the model below, which counts it as a shot.
        wave.AddEvent(0.25f, "TriggerShootBullet");
        var controller = new AnimatorController("Waving");
        controller.AddState("Wave", wave);
        rig.model.gameObject.AddComponent<EventProbe>();
        rig.model.gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        // Kept switched off, the rig stands in for a template: its copies come out off and wake when switched on.
        var template = rig.root;
        template.SetActive(false);
        var parent = new GameObject("parent").transform;
        var spares = new SpareCopies();
        // One spare is for the unmeasured run that follows and one for each measured pass.
        spares.Reserve(template, 1 + AllocationCount.Passes);
        // Waking one spare and stepping a few frames first keeps costs that arise only once out of
        // the measurement.
        spares.Instantiate(template, parent).SetActive(true);
        host.Step(3);

        // Each pass wakes another spare for the first time; the last one woken is compared with a fresh copy.
        GameObject spare = null!;
        long allocated = AllocationCount.Fewest(() =>
        {
            spare = spares.Instantiate(template, parent);
            spare.SetActive(true);
        });
        // Made and woken with no step since the last spare woke, so both play the same frames from
        // here on.
        var fresh = GameObject.Instantiate(template, parent);
        fresh.SetActive(true);

        // Wave a while, then fall limp: every bone of both stays exactly where the other's is.
        host.Step(40);
        foreach (var copy in new[] { spare, fresh })
        {
            copy.GetComponentInChildren<RagdollPuppet>()!.state = PuppetState.Dead;
        }

        host.Step(40);
        var spareBones = spare.GetComponentsInChildren<Transform>();
        var freshBones = fresh.GetComponentsInChildren<Transform>();
        // Bones are paired by index below, which needs both hierarchies to list the same number of
        // transforms.
        Assert.Equal(freshBones.Length, spareBones.Length);
        for (int i = 0; i < spareBones.Length; i++)
        {
            // Exact equality is meant here: a tolerance would hide a spare that started slightly
            // off.
            Assert.Equal(freshBones[i].localPosition, spareBones[i].localPosition);
            Assert.Equal(freshBones[i].localRotation, spareBones[i].localRotation);
        }

        Assert.True(spare.GetComponentInChildren<RagdollPuppet>()!.isLimp);
        // The arm has to have left the template's pose, or two copies that never moved would pass
        // the comparison above.
        Assert.NotEqual(template.transform.Find("Model/Hips/Spine/ArmR")!.localRotation, spare.transform.Find("Model/Hips/Spine/ArmR")!.localRotation);
        int shots = spare.GetComponentInChildren<EventProbe>()!.shots;
        Assert.True(shots > 0);
        Assert.Equal(fresh.GetComponentInChildren<EventProbe>()!.shots, shots);
        Assert.Equal(0, allocated);
    }
}
