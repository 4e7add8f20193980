/*
 * Checks which work CancelOwnedWork ends and in what order the remaining work runs. World builds a
 * small hierarchy on a headless host and starts a repeating call, an endless routine and a long
 * tween on each object, all writing to one shared log. Each test then cancels, retargets or lets
 * work finish, steps the host and compares the log or the state of the handles. The log has to be
 * cleared just before the measured steps, since starting a routine and the setup frame write to it
 * as well.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Tweening;

namespace Gorge.Platform.Tests.Core;

public sealed class OwnedWorkOrderTests
{
    // Five objects: a, b (with b1 and b1x below it), c. Each has a repeating call, a routine and a tween.
    private static readonly string[] Names = ["a", "b", "b1", "b1x", "c"];

    /// <summary>
    /// Returns the host with the work already running for one frame and the log emptied, so a
    /// test's next step logs full frames only.
    /// </summary>
    private static (HeadlessHost Host, Dictionary<string, OrderProbe> Probes, List<string> Log) World()
    {
        var host = new HeadlessHost(new HeadlessOptions { DeltaTime = 0.1f });
        host.DeltaTime = 0.1f;
        var probes = new Dictionary<string, OrderProbe>();
        var log = new List<string>();
        host.BuildScene("Order", _ =>
        {
            OrderProbe Make(string name, Transform? parent)
            {
                var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
                var probe = go.AddComponent<OrderProbe>();
                probe.log = log;
                probes[name] = probe;
                return probe;
            }

            Make("a", null);
            var b = Make("b", null);
            var b1 = Make("b1", b.transform);
            Make("b1x", b1.transform);
            Make("c", null);
        });
        host.Step();

        // Scheduled interleaved, so that a removal that reorders the survivors shows in the log.
        foreach (string name in Names)
        {
            // With frames of 0.1 s the calls fall due at 0.05, 0.15, 0.25 and so on: one per
            // frame, half a frame away from any boundary where rounding could move a ring into its
            // neighbour.
            probes[name].InvokeRepeating("Ring", 0.05f, 0.1f);
        }

        foreach (string name in Names)
        {
            probes[name].StartCoroutine(probes[name].Steps());
        }

        foreach (string name in Names)
        {
            var probe = probes[name];
            // Ten seconds outlasts the few frames a test steps, so a tween missing from the log
            // was ended and did not run out.
            probe.transform.DOMove(new Vector3(1f, 0f, 0f), 10f).SetEase(Ease.Linear)
                .OnUpdate(() => log.Add(probe.name + ":tween"));
        }

        host.Step();
        log.Clear();
        return (host, probes, log);
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("b", "b b1 b1x")]
    [InlineData("b1", "b1 b1x")]
    [InlineData("b1x", "b1x")]
    [InlineData("c", "c")]
    public void Cancelling_one_objects_work_leaves_every_other_objects_work_running_in_its_order(string cancelled, string stopped)
    {
        var (host, probes, log) = World();
        var stoppedNames = stopped.Split(' ');
        var survivors = Names.Where(n => !stoppedNames.Contains(n)).ToArray();

        probes[cancelled].gameObject.CancelOwnedWork();
        host.Step(3);

        // Each frame: the delayed calls, then the routines, then the tweens, each in the order they were asked for.
        var frame = survivors.Select(n => n + ":ring")
            .Concat(survivors.Select(n => n + ":step"))
            .Concat(survivors.Select(n => n + ":tween"))
            .ToList();
        // For "b" the survivors are a and c, so a frame is a:ring, c:ring, a:step, c:step,
        // a:tween, c:tween, and three frames give 18 lines. Comparing the whole list catches extra
        // lines and swapped ones alike.
        Assert.Equal(frame.Concat(frame).Concat(frame), log);
        foreach (string name in stoppedNames)
        {
            Assert.False(probes[name].IsInvoking());
            Assert.False(Tweens.IsTweening(probes[name].transform));
        }
    }

    [Fact]
    public void Work_started_after_a_cancel_runs_and_a_second_cancel_ends_it_again()
    {
        var (host, probes, log) = World();
        var b1 = probes["b1"];
        probes["b"].gameObject.CancelOwnedWork();

        b1.Invoke("Ring", 0.05f);
        b1.StartCoroutine(b1.Steps());
        b1.transform.DOMove(Vector3.Zero, 10f).OnUpdate(() => log.Add("b1:again"));
        // StartCoroutine runs a routine up to its first yield at once; clearing here makes b1:step
        // below come from the stepped frame.
        log.Clear();
        host.Step();
        Assert.Contains("b1:ring", log);
        Assert.Contains("b1:step", log);
        Assert.Contains("b1:again", log);

        probes["b"].gameObject.CancelOwnedWork();
        log.Clear();
        host.Step(2);
        // The prefix covers b, b1 and b1x, and with it the b1:again lines of the new tween.
        Assert.DoesNotContain(log, line => line.StartsWith("b", StringComparison.Ordinal));
        Assert.Contains("a:ring", log);
    }

    [Fact]
    public void A_routine_waiting_on_a_routine_stopped_by_a_cancel_resumes()
    {
        var (host, probes, log) = World();
        var a = probes["a"];
        var c = probes["c"];
        // Steps loops for ever, so this handle can only become done by being stopped.
        var watched = a.StartCoroutine(a.Steps())!.Value;
        c.StartCoroutine(c.WaitFor(watched));
        host.Step();
        Assert.False(watched.IsDone);

        a.gameObject.CancelOwnedWork();
        // The handle reads as done straight after the cancel, with no frame between; the waiting
        // routine itself goes on in the next step.
        Assert.True(watched.IsDone);
        log.Clear();
        host.Step();
        Assert.Contains("c:waited", log);
    }

    [Fact]
    public void The_cancel_follows_the_hierarchy_and_the_tween_targets_as_they_are_when_it_happens()
    {
        var (host, probes, log) = World();

        // b1 leaves b for a; a, b1 and b1x lose their own tweens, so only a tween pointed at b1x is left below a.
        probes["b1"].transform.SetParent(probes["a"].transform, true);
        foreach (string name in new[] { "a", "b1", "b1x" })
        {
            Tweens.Kill(probes[name].transform);
        }

        var retargeted = Tweens.Sequence().AppendInterval(10f).SetTarget(probes["b1x"].gameObject);
        // The second SetTarget replaces the first, so this sequence belongs to c and has to
        // survive the cancel of a, although it once pointed at b1x.
        var pointedAway = Tweens.Sequence().AppendInterval(10f).SetTarget(probes["b1x"]).SetTarget(probes["c"]);
        host.Step();

        probes["b"].gameObject.CancelOwnedWork();
        // b1x now hangs below a, so cancelling its former ancestor b must not reach the sequence
        // aimed at it.
        Assert.True(retargeted.IsActive());
        probes["a"].gameObject.CancelOwnedWork();
        Assert.False(retargeted.IsActive());
        Assert.True(pointedAway.IsActive());

        log.Clear();
        host.Step();
        Assert.Equal(["c:ring", "c:step", "c:tween"], log);
    }

    [Fact]
    public void A_finished_tween_leaves_nothing_counted_on_its_target()
    {
        var (host, probes, _) = World();
        var target = probes["a"].gameObject;
        // The ten-second tween from World would otherwise still be running on this transform when
        // the count is read.
        Tweens.Kill(target.transform);
        host.Step();
        Assert.Equal(0, target.tweenCount);

        target.transform.DOMove(Vector3.Zero, 0.1f);
        // The scale tween runs inside a sequence, so the count has to return to zero for nested
        // tweens as well as for free ones.
        Tweens.Sequence().Append(target.transform.DOScale(2f, 0.1f));
        host.Step(3);
        Assert.Equal(0, target.tweenCount);
    }
}
