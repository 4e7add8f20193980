/*
 * Covers two ways to run an action later: DelayEvent.DelayAction, a pooled routine run as a
 * coroutine, and Delay, a countdown kept in a DelayEventHandler on the object. Setup gives a test
 * a host and a Runner to own the delays; the test then steps game time and counts calls. The
 * allocation tests often advance routines by hand with MoveNext, which keeps the host's own work
 * out of the measurement. The two ways differ at zero: DelayAction acts at the next resumption,
 * while Delay drops the pending countdown and does not fire.
 */
using System.Collections;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;

namespace Gorge.Game.Tests.Frame;

public sealed class DelayEventTests
{
    /// <summary>
    /// Only an owner for coroutines and countdowns; with no logic of its own it cannot disturb the
    /// counts.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private static (HeadlessHost Host, Runner Runner) Setup()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Runner? runner = null;
        host.BuildScene("Delay", _ => runner = new GameObject("Runner").AddComponent<Runner>());
        host.Step();
        return (host, runner!);
    }

    [Fact]
    public void DelayActionRunsTheActionOnceAfterItsGameTime()
    {
        var (host, runner) = Setup();
        int calls = 0;
        runner.StartCoroutine(DelayEvent.DelayAction(0.5f, () => calls++));
        // 0.45 s falls short of the 0.5 s delay and the next 0.1 s carries it past; the last
        // second shows that it does not repeat.
        host.StepSeconds(0.45f);
        Assert.Equal(0, calls);
        host.StepSeconds(0.1f);
        Assert.Equal(1, calls);
        host.StepSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayActionOfZeroRunsAtTheNextResumptionNotInTheCall()
    {
        var (host, runner) = Setup();
        int calls = 0;
        runner.StartCoroutine(DelayEvent.DelayAction(0f, () => calls++));
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayActionWithoutAnActionJustEnds()
    {
        var (host, runner) = Setup();
        runner.StartCoroutine(DelayEvent.DelayAction(0.1f, null));
        // Nothing is asserted: the test passes if going past the 0.1 s end with a null action
        // throws nothing.
        host.StepSeconds(0.5f);
    }

    [Fact]
    public void DelayActionStopsWithItsObjectAndWaitsOnGameTime()
    {
        var (host, runner) = Setup();
        int calls = 0;
        runner.StartCoroutine(DelayEvent.DelayAction(0.2f, () => calls++));
        // Deactivating the object drops the pending delay. Activating it again does not revive it,
        // or the final count would be 2.
        runner.gameObject.SetActive(false);
        host.StepSeconds(0.5f);
        Assert.Equal(0, calls);

        runner.gameObject.SetActive(true);
        runner.StartCoroutine(DelayEvent.DelayAction(0.2f, () => calls++));
        // At scale 0 the stepped second adds no game time, so a 0.2 s delay must still be pending
        // afterwards.
        Gorge.Platform.Timing.Time.timeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(0, calls);
        // The scale has to return to 1 before the delay can run out; 0.25 s then covers its 0.2 s.
        Gorge.Platform.Timing.Time.timeScale = 1f;
        host.StepSeconds(0.25f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ADelayStartedFromTheEndOfAnotherRunsItsOwnCourse()
    {
        var (host, runner) = Setup();
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        Action first = () =>
        {
            calls.Add("first");
            // Started from inside the first delay's action, so the new routine is taken while the
            // old one is still finishing.
            runner.StartCoroutine(DelayEvent.DelayAction(0.3f, second));
        };

        // Twice, so the second round runs on routines the first one handed back.
        for (int round = 0; round < 2; round++)
        {
            calls.Clear();
            runner.StartCoroutine(DelayEvent.DelayAction(0.2f, first));
            // The first delay ends at about 0.2 s and the second at about 0.5 s. The checks fall
            // at 0.25, 0.45 and 0.6 s, then a second later to catch a repeat.
            host.StepSeconds(0.25f);
            Assert.Equal(["first"], calls);
            host.StepSeconds(0.2f);
            Assert.Equal(["first"], calls);
            host.StepSeconds(0.15f);
            Assert.Equal(["first", "second"], calls);
            host.StepSeconds(1f);
            Assert.Equal(["first", "second"], calls);
        }
    }

    [Fact]
    public void ARepeatedDelayMakesNoNewRoutineOrWait()
    {
        var (host, runner) = Setup();
        int calls = 0;
        Action count = () => calls++;

        // Makes a delay and takes it through its wait and its end; what that allocated, and what it waited on.
        long RunOne(out object? waitedOn)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var routine = DelayEvent.DelayAction(0.5f, count);
            // The first MoveNext reaches the wait and the second runs the action and returns
            // false, as a host would do but without the time between.
            routine.MoveNext();
            waitedOn = routine.Current;
            bool more = routine.MoveNext();
            // Read before the assertion so that the assertion's own cost stays out of the number.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(more);
            return allocated;
        }

        // One run under the host and one by hand come before the measured run, so the routine and
        // the 0.5 s wait already exist by then.
        runner.StartCoroutine(DelayEvent.DelayAction(0.5f, count));
        host.StepSeconds(1f);
        RunOne(out var firstWait);

        Assert.Equal(0, RunOne(out var secondWait));
        // The same wait object comes back for the same length, so waits are shared by length and
        // not made per delay.
        Assert.Same(firstWait, secondWait);
        Assert.Equal(0.5f, Assert.IsType<WaitForSeconds>(secondWait).seconds);
        // One call from the coroutine and two from RunOne.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void ReservedRoutinesServeThatManyDelaysAtOnceWithoutGarbage()
    {
        var (host, runner) = Setup();
        int calls = 0;
        Action count = () => calls++;
        const int AtOnce = 40;

        // The wait of that length is met once first: routines, not waits, are what the reserve makes ahead.
        runner.StartCoroutine(DelayEvent.DelayAction(0.5f, count));
        host.StepSeconds(1f);
        var rented = new IEnumerator[AtOnce];
        long fewest = AllocationCount.Fewest(
            () =>
            {
                // Every spare there is taken and never given back, then the reserve makes new ones.
                for (int i = 0; i < 1000; i++)
                {
                    DelayEvent.DelayAction(0.5f, count);
                }

                DelayEvent.Reserve(AtOnce);
                return rented;
            },
            all =>
            {
                for (int i = 0; i < AtOnce; i++)
                {
                    all[i] = DelayEvent.DelayAction(0.5f, count);
                    // Advances each routine to its wait, so that all 40 are pending at once and
                    // the wait lookup is measured too.
                    all[i].MoveNext();
                }
            });

        Assert.Equal(0, fewest);
        Assert.Equal(AtOnce, new HashSet<IEnumerator>(rented, ReferenceEqualityComparer.Instance).Count);
        // The second MoveNext runs the action. With the one delay before the measurement that
        // makes 41 calls; the 1000 drained routines were never advanced and add none.
        Assert.All(rented, routine => Assert.False(routine.MoveNext()));
        Assert.Equal(AtOnce + 1, calls);
    }

    [Fact]
    public void ALengthReservedAheadIsWaitedTheFirstTimeWithoutGarbage()
    {
        Setup();
        int calls = 0;
        Action count = () => calls++;
        DelayEvent.Reserve(8);

        // Lengths no other delay has waited, a new one for every pass: each is met for the first time.
        float fresh = 17.0625f;
        // Steps by 1/64 from 17.0625, which float holds exactly (17.078125, 17.09375 and so on),
        // so lengths do not repeat and can be compared for equality at the end.
        float NextFreshLength() => fresh += 0.015625f;
        object? yielded = null;
        // Leaves the routine at its wait and never ends it, so a pass uses up a spare routine as
        // well as a new length.
        void FirstWait(float length)
        {
            var routine = DelayEvent.DelayAction(length, count);
            routine.MoveNext();
            yielded = routine.Current;
        }

        long unreserved = AllocationCount.Fewest(NextFreshLength, FirstWait);
        long reserved = AllocationCount.Fewest(
            () =>
            {
                float length = NextFreshLength();
                // Reserves the very length the pass is about to wait, within the preparation,
                // where its allocation is not counted.
                DelayEvent.Reserve(8, length);
                return length;
            },
            FirstWait);

        // Shows that an unreserved length does cost memory; without this the zero below would
        // prove nothing.
        Assert.True(unreserved > 0);
        Assert.Equal(0, reserved);
        // The field fresh still holds the last length handed out, so the last wait must carry
        // exactly that many seconds.
        Assert.Equal(fresh, Assert.IsType<WaitForSeconds>(yielded).seconds);
    }

    [Fact]
    public void ADelayStoppedPartWayNeverActsAndMakesNoGarbageWhenRepeated()
    {
        var (host, runner) = Setup();
        int calls = 0;
        Action count = () => calls++;

        // Each way a pending delay is dropped: by its handle, with all of its behaviour's, with its object.
        void StopThreeDelays()
        {
            var pending = runner.StartCoroutine(DelayEvent.DelayAction(0.1f, count));
            runner.StopCoroutine(pending);
            runner.StartCoroutine(DelayEvent.DelayAction(0.1f, count));
            runner.StopAllCoroutines();
            runner.StartCoroutine(DelayEvent.DelayAction(0.1f, count));
            runner.gameObject.SetActive(false);
            // Activated again so that the next pass can start coroutines on the same object.
            runner.gameObject.SetActive(true);
            // 0.25 s is past the 0.1 s of all three delays, so one that survived its stop would
            // have raised the count.
            host.StepSeconds(0.25f);
        }

        // Warms up the pool first; the measured passes reach zero only if each way of stopping
        // gives its routine back.
        StopThreeDelays();
        Assert.Equal(0, AllocationCount.Fewest(StopThreeDelays));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void CountdownFiresOnceEvenWhenTheFrameOvershoots()
    {
        var (host, runner) = Setup();
        int calls = 0;
        runner.Delay(0.01f, () => calls++);
        var handler = runner.GetDelayEventHandler();
        Assert.True(handler.start);
        // A single frame must use up the whole 0.01 s. Firing also clears start, which keeps the
        // later frames from firing again.
        host.Step();
        Assert.Equal(1, calls);
        Assert.False(handler.start);
        host.StepSeconds(0.5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ZeroDelayReplacesAPendingCountdownAndNeverFires()
    {
        var (host, runner) = Setup();
        int first = 0;
        int second = 0;
        runner.Delay(0.3f, () => first++);
        runner.Delay(0f, () => second++);
        // The handler is the component already on the object, which is why a later Delay
        // overwrites an earlier one.
        Assert.Same(runner.GetDelayEventHandler(), runner.GetComponent<DelayEventHandler>());
        host.StepSeconds(1f);
        Assert.Equal(0, first);
        Assert.Equal(0, second);
    }

    [Fact]
    public void ASecondDelayOnTheObjectReplacesTheTimeAndHandler()
    {
        var (host, runner) = Setup();
        var calls = new List<string>();
        runner.Delay(0.2f, () => calls.Add("a"));
        runner.Delay(0.6f, () => calls.Add("b"));
        // 0.4 s is past the first delay's 0.2 s but short of the second's 0.6 s, so an empty list
        // means the first was replaced; at 0.7 s only "b" has run.
        host.StepSeconds(0.4f);
        Assert.Empty(calls);
        host.StepSeconds(0.3f);
        Assert.Equal(["b"], calls);
    }
}
