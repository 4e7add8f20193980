/*
 * Checks work put off to later frames: calls by name through Invoke, coroutine waits, and the
 * clock that drives both. Setup builds a scene with one CountingBehaviour and runs its first
 * frame, after which each Step moves game time on by 0.1 s unless the test changes the step or the
 * time scale. Tests start the work, step the host and read the behaviour's counters. Two of them
 * also measure allocated bytes, and one listens to the static log.
 */
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Hosting;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Tests.Core;

public sealed class DelayedWorkTests
{
    private static (HeadlessHost Host, CountingBehaviour Caller) Setup()
    {
        var host = new HeadlessHost(new HeadlessOptions { DeltaTime = 0.1f });
        host.DeltaTime = 0.1f;
        CountingBehaviour? caller = null;
        host.BuildScene("Test", _ => caller = new GameObject("caller").AddComponent<CountingBehaviour>());
        host.Step();
        return (host, caller!);
    }

    [Fact]
    public void Invoke_finds_a_private_method_by_name_and_runs_it_once_after_its_delay()
    {
        var (host, caller) = Setup();
        // Due between frames on purpose: three frames reach 0.3 s and the fourth 0.4 s, so
        // rounding of the summed time cannot change which frame runs it.
        caller.Invoke("Ring", 0.35f);
        Assert.True(caller.IsInvoking());

        host.Step(3);
        Assert.Equal(0, caller.calls);
        host.Step();
        Assert.Equal(1, caller.calls);
        Assert.False(caller.IsInvoking());
        // Ten more frames show that the call does not repeat.
        host.Step(10);
        Assert.Equal(1, caller.calls);
    }

    [Fact]
    public void Invoke_survives_deactivation_and_dies_with_destruction()
    {
        var (host, caller) = Setup();
        caller.Invoke("Ring", 0.2f);
        caller.gameObject.SetActive(false);
        // The call falls due while the object is inactive and must still run.
        host.Step(3);
        Assert.Equal(1, caller.calls);

        caller.gameObject.SetActive(true);
        caller.Invoke("Ring", 0.2f);
        // Destruction happens at the end of the next frame, at 0.1 s, before the call is due at
        // 0.2 s.
        EngineObject.Destroy(caller.gameObject);
        host.Step(5);
        Assert.Equal(1, caller.calls);
    }

    /// <summary>A behaviour no other test calls by name, so only <see cref="InvokeScheduler.PrepareCalls"/> has looked its methods up.</summary>
    private sealed class RingsAhead : Behaviour
    {
        public int calls;

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Runs as a delayed call by name")]
        private void Ring() => calls++;
    }

    [Fact]
    public void A_delayed_call_looked_up_ahead_costs_its_first_use_nothing()
    {
        var (host, caller) = Setup();
        var ahead = new GameObject("ahead").AddComponent<RingsAhead>();
        host.Step();

        // The same call on a type looked up the usual way, so the measured one is not the first of its code path.
        caller.Invoke("Ring", 0.2f);
        // Must come before the first reading of the counter, or the lookup's own allocations would
        // be charged to the call.
        InvokeScheduler.PrepareCalls(typeof(RingsAhead));
        long before = GC.GetAllocatedBytesForCurrentThread();
        ahead.Invoke("Ring", 0.2f);
        // Read before stepping, so the figure covers Invoke alone; the frames after it only prove
        // that the call arrives.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(3);

        Assert.Equal(0, allocated);
        Assert.Equal(1, ahead.calls);
        Assert.Equal(1, caller.calls);
    }

    [Fact]
    public void A_city_busy_with_delayed_calls_runs_them_without_garbage()
    {
        const int AtOnce = 200;
        CountingBehaviour? last = null;
        // The first function prepares a pass and the second is the measured part. Building an
        // engine allocates, so the zero expected below holds only with the preparation left out.
        long fewest = AllocationCount.Fewest(
            () =>
            {
                // A new engine each pass: what a busy moment costs the first time it comes.
                var (host, caller) = Setup();
                // One call goes through the whole path before measuring, and the counter is then
                // cleared so that it ends at exactly AtOnce.
                caller.Invoke("Ring", 0.1f);
                host.Step(2);
                caller.calls = 0;
                last = caller;
                return (host, caller);
            },
            setup =>
            {
                for (int i = 0; i < AtOnce; i++)
                {
                    // Delays of 0.1, 0.2 and 0.3 s in turn spread the 200 calls over several
                    // frames as 67, 67 and 66; the four frames below outlast the longest.
                    setup.caller.Invoke("Ring", 0.1f + (0.1f * (i % 3)));
                }

                setup.host.Step(4);
            });

        Assert.Equal(0, fewest);
        Assert.Equal(AtOnce, last!.calls);
    }

    [Fact]
    public void Invoke_of_an_unknown_name_logs_an_error_and_is_dropped()
    {
        var (host, caller) = Setup();
        var errors = new List<string>();
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }

        // The log is static, so the listener and the console setting are put back in the finally
        // block; otherwise they would carry over into other tests.
        Log.LineWritten += Listen;
        Log.WriteToConsole = false;
        try
        {
            caller.Invoke("NoSuchMethod", 0.1f);
            host.Step(3);
        }
        finally
        {
            Log.LineWritten -= Listen;
            Log.WriteToConsole = true;
        }

        // Three frames pass, yet there is one error: the failed call is not tried again.
        var error = Assert.Single(errors);
        Assert.Contains("NoSuchMethod", error);
        Assert.False(caller.IsInvoking());
    }

    [Fact]
    public void CancelInvoke_drops_pending_calls()
    {
        var (host, caller) = Setup();
        caller.Invoke("Ring", 0.1f);
        // A single and a repeating call are both pending, and CancelInvoke without a name must
        // drop the two together. Five frames would have run either.
        caller.InvokeRepeating("Ring", 0.1f, 0.1f);
        caller.CancelInvoke();
        host.Step(5);
        Assert.Equal(0, caller.calls);
    }

    [Fact]
    public void Coroutine_runs_to_its_first_yield_at_once_and_resumes_after_game_time()
    {
        var (host, caller) = Setup();
        caller.StartCoroutine(caller.WaitThenFinish(0.25f));
        // The count is already 1 with no frame run, because StartCoroutine itself runs the routine
        // up to its first yield.
        Assert.Equal(1, caller.routineSteps);

        // Two frames make 0.2 s, short of the 0.25 s wait; the third passes it.
        host.Step(2);
        Assert.False(caller.routineFinished);
        host.Step();
        Assert.True(caller.routineFinished);
    }

    [Fact]
    public void Coroutine_with_zero_wait_resumes_in_the_next_frame_not_in_the_call()
    {
        var (host, caller) = Setup();
        caller.StartCoroutine(caller.WaitThenFinish(0f));
        // A wait of zero still gives up control, so code after the yield cannot run inside
        // StartCoroutine.
        Assert.False(caller.routineFinished);
        host.Step();
        Assert.True(caller.routineFinished);
    }

    [Fact]
    public void Coroutine_stops_for_good_when_its_object_is_deactivated()
    {
        var (host, caller) = Setup();
        caller.StartCoroutine(caller.CountFrames());
        host.Step(2);
        // One step in StartCoroutine and two in frames.
        Assert.Equal(3, caller.routineSteps);

        caller.gameObject.SetActive(false);
        // Switched back on with no frame between, so the count staying at 3 shows that
        // deactivation ended the routine rather than pausing it.
        caller.gameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(3, caller.routineSteps);
    }

    [Fact]
    public void Time_scale_zero_freezes_waits_invokes_and_fixed_steps()
    {
        var (host, caller) = Setup();
        caller.StartCoroutine(caller.WaitThenFinish(0.15f));
        caller.Invoke("Ring", 0.15f);
        float fixedBefore = Time.fixedTime;

        Time.timeScale = 0f;
        // At normal speed these frames would make 2 s, far beyond both 0.15 s delays.
        host.Step(20);
        Assert.False(caller.routineFinished);
        Assert.Equal(0, caller.calls);
        Assert.Equal(fixedBefore, Time.fixedTime);
        Assert.Equal(0f, Time.deltaTime);

        Time.timeScale = 1f;
        // The delays carry on from where they stood: 0.2 s of running time is enough for both.
        host.Step(2);
        Assert.True(caller.routineFinished);
        Assert.Equal(1, caller.calls);
        Assert.True(Time.fixedTime > fixedBefore);
    }

    [Fact]
    public void Frame_delta_is_capped_at_a_third_of_a_second()
    {
        var (host, _) = Setup();
        host.DeltaTime = 5f;
        float before = Time.time;
        host.Step();
        // The 5 s frame counts as a third of a second, in scaled and unscaled time alike, compared
        // to four decimal places.
        Assert.Equal(1f / 3f, Time.time - before, 4);
        Assert.Equal(1f / 3f, Time.unscaledDeltaTime, 4);
    }
}
