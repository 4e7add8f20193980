/*
 * Checks that coroutine records and pooled routines can be used again without garbage and without
 * one run disturbing another. Setup gives a host with 0.1 s frames and a behaviour to start
 * routines on; CountedRoutine then counts its own steps and drops. A routine takes its first step
 * inside StartCoroutine and one more per frame, and the expected counts rest on that.
 */
using System.Collections;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Core;

public sealed class CoroutineReuseTests
{
    private static (HeadlessHost Host, CountingBehaviour Caller) Setup()
    {
        // A routine that throws is reported and dropped, as in the game, rather than failing the frame.
        var host = new HeadlessHost(new HeadlessOptions { DeltaTime = 0.1f, RethrowExceptions = false });
        CountingBehaviour? caller = null;
        host.BuildScene("Test", _ => caller = new GameObject("caller").AddComponent<CountingBehaviour>());
        host.Step();
        return (host, caller!);
    }

    private static IEnumerator WaitOn(Coroutine other, List<string> log)
    {
        yield return other;
        log.Add("waited");
    }

    [Fact]
    public void A_handle_of_a_run_that_is_over_neither_stops_nor_holds_up_the_run_that_reuses_its_record()
    {
        var (host, caller) = Setup();
        // Restart(1) gives two steps: the first inside StartCoroutine, the second in the next
        // frame, where MoveNext returns false and the run ends.
        var old = caller.StartCoroutine(new CountedRoutine().Restart(1))!.Value;
        host.Step(2);
        Assert.True(old.IsDone);

        var fresh = caller.StartCoroutine(caller.CountFrames())!.Value;
        Assert.NotEqual(old, fresh);
        // The old handle must not reach the new run, even if both runs used the same record.
        caller.StopCoroutine(old);
        var log = new List<string>();
        caller.StartCoroutine(WaitOn(old, log));
        host.Step(3);

        Assert.False(fresh.IsDone);
        // One step at the start and three in the frames that followed; a stop through the old
        // handle would have left it at 1.
        Assert.Equal(4, caller.routineSteps);
        Assert.Equal(["waited"], log);

        caller.StopCoroutine(fresh);
        Assert.True(fresh.IsDone);
        host.Step(2);
        Assert.Equal(4, caller.routineSteps);
    }

    [Fact]
    public void Starting_stopping_and_ending_routines_allocates_nothing_once_warm()
    {
        var (host, caller) = Setup();
        var ending = new CountedRoutine();
        var stopped = new CountedRoutine();
        var stoppedWithAll = new CountedRoutine();

        void Pass()
        {
            caller.StartCoroutine(ending.Restart(2));
            var handle = caller.StartCoroutine(stopped.Restart(100));
            caller.StartCoroutine(stoppedWithAll.Restart(100));
            host.Step();
            caller.StopCoroutine(handle);
            host.Step(3);
            caller.StopAllCoroutines();
            host.Step();
        }

        // An unmeasured pass first, so that one-time costs such as compiling are not counted.
        Pass();
        Assert.Equal(0, AllocationCount.Fewest(Pass));
        // Restart clears the counters, so these are the last pass's: Restart(2) steps once at the
        // start and twice in frames, the third step ending it.
        Assert.Equal(3, ending.steps);
        Assert.Equal(0, ending.dropped);
        Assert.Equal(1, stopped.dropped);
        Assert.Equal(1, stoppedWithAll.dropped);
    }

    [Fact]
    public void A_fresh_engine_starts_dozens_of_routines_at_once_without_garbage()
    {
        var (host, caller) = Setup();
        var routines = new CountedRoutine[48];
        for (int i = 0; i < routines.Length; i++)
        {
            routines[i] = new CountedRoutine();
        }

        // The routines and their array already exist, so the difference covers the 48 starts and
        // nothing else.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < routines.Length; i++)
        {
            caller.StartCoroutine(routines[i].Restart(5));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Step(7);
        // Restart(5) returns true five times and false on the sixth step, in the fifth frame; the
        // two spare frames must add no steps.
        Assert.All(routines, r => Assert.Equal(6, r.steps));
    }

    [Fact]
    public void A_routine_still_running_when_the_engine_is_reset_goes_back_to_its_spares()
    {
        var (_, caller) = Setup();
        var running = new CountedRoutine();
        caller.StartCoroutine(running.Restart(100));

        // Making another host resets the engine, which has to drop the routine left running.
        _ = new HeadlessHost();

        Assert.Equal(1, running.dropped);
    }

    [Theory]
    [InlineData("ends", 0)]
    [InlineData("stopped by its handle", 1)]
    [InlineData("stopped with all its behaviour's", 1)]
    [InlineData("object switched off", 1)]
    [InlineData("object destroyed", 1)]
    [InlineData("a step throws", 1)]
    [InlineData("start refused", 1)]
    public void A_pooled_routine_is_handed_back_once_when_its_run_is_dropped_and_never_when_it_ends(string how, int drops)
    {
        var (host, caller) = Setup();
        // Step 1 runs inside StartCoroutine, so throwing at step 2 makes the failure happen in a
        // frame rather than in the call.
        var routine = new CountedRoutine().Restart(how == "ends" ? 1 : 100, throwAt: how == "a step throws" ? 2 : 0);
        if (how == "start refused")
        {
            caller.gameObject.SetActive(false);
        }

        var handle = caller.StartCoroutine(routine);
        // The other three cases need no action here: the routine's settings or the inactive object
        // already decide how they go.
        switch (how)
        {
            case "stopped by its handle":
                caller.StopCoroutine(handle);
                break;
            case "stopped with all its behaviour's":
                caller.StopAllCoroutines();
                break;
            case "object switched off":
                caller.gameObject.SetActive(false);
                break;
            case "object destroyed":
                EngineObject.Destroy(caller.gameObject);
                break;
        }

        host.Step(4);
        // Whatever the count is by now, two more frames must not raise it, which shows the run is
        // really over.
        int steps = routine.steps;
        host.Step(2);

        Assert.Equal(drops, routine.dropped);
        Assert.Equal(steps, routine.steps);
        Assert.True(handle is null || handle.Value.IsDone);
    }
}
