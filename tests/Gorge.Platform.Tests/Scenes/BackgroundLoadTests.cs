/*
 * Checks how a scene is built in steps while another one runs, and when the switch to it happens.
 * The constructor loads a scene with one probe, "old"; most tests then register ThreeSteps as the
 * scene "Next", ask for it with LoadSceneAsync or LoadScene, and step the host. ThreeSteps notes
 * the frame and the background flag of each step, and the probes write their lifecycle calls to a
 * static journal, so a test can tell where each step ran and in what order objects were torn down
 * and woken.
 */
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Scenes;
using Gorge.Platform.Tests.Core;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Tests.Scenes;

public sealed class BackgroundLoadTests
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the host and both lists start
    /// fresh; the host is made before the constructor's body uses it.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<int> stepFrames = new();
    private readonly List<bool> stepsInBackground = new();

    public BackgroundLoadTests()
    {
        // The journal is static and outlives a test, so it is emptied before the first scene wakes
        // its probe.
        LifecycleProbe.Journal.Clear();
        LifecycleProbe.RecordFixedSteps = false;
        SceneManager.AddToBuild("Current", _ => new GameObject("old").AddComponent<LifecycleProbe>().label = "old");
        host.LoadScene("Current");

        // No time budget: exactly one step a frame.
        SceneManager.backgroundBuildMillisecondsPerFrame = 0;
    }

    /// <summary>
    /// An iterator: its code runs only as the scene manager advances it, one object for each
    /// advance. It yields the share done (1/3, 2/3, 1), and after the last yield one more advance
    /// is needed to find that nothing is left.
    /// </summary>
    private IEnumerable<float> ThreeSteps(Scene scene)
    {
        string[] labels = ["a", "b", "c"];
        for (int i = 0; i < labels.Length; i++)
        {
            stepFrames.Add(Time.frameCount);
            // Noted inside the step, because the flag tells how this very step is being run.
            stepsInBackground.Add(SceneManager.isBuildingInBackground);
            new GameObject(labels[i]).AddComponent<LifecycleProbe>().label = labels[i];
            if (i == 0)
            {
                // What a builder sets for the whole engine waits for the switch.
                scene.WhenLoaded(() => LifecycleProbe.Journal.Add("loaded"));
            }

            if (i == labels.Length - 1)
            {
                // Made last, woken first: the build's spread does not change the wake order.
                new GameObject("first").AddComponent<ProbeMinus100>().label = "-100";
            }

            yield return (i + 1) / 3f;
        }
    }

    [Fact]
    public void The_scene_is_built_a_step_a_frame_out_of_sight_and_woken_only_when_released()
    {
        SceneManager.AddToBuild("Next", ThreeSteps);
        var operation = SceneManager.LoadSceneAsync("Next")!;
        operation.allowSceneActivation = false;

        host.Step(2);
        Assert.Equal(2, stepFrames.Count);
        Assert.NotEqual(stepFrames[0], stepFrames[1]);
        // Two of three steps are done, so progress has left zero but stays under 0.9, the value it
        // shows once the scene is built and waits for its release.
        Assert.InRange(operation.progress, 0.01f, 0.89f);
        Assert.Null(GameObject.Find("a"));
        // No line from "a" or "b": objects of an unfinished scene exist but have not been woken.
        // Updates are filtered out because they repeat with the frames.
        Assert.Equal(["old:Awake", "old:OnEnable", "old:Start"], LifecycleProbe.Journal.Where(l => !l.EndsWith("Update", StringComparison.Ordinal)));

        // Only one step is left for these five frames; the others show that the built scene goes
        // on waiting.
        host.Step(5);
        Assert.Equal(3, stepFrames.Count);
        Assert.Equal(0.9f, operation.progress);
        Assert.False(operation.isDone);
        Assert.Equal("Current", SceneManager.GetActiveScene().name);

        LifecycleProbe.Journal.Clear();
        operation.allowSceneActivation = true;
        host.Step();
        Assert.True(operation.isDone);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("a"));
        var switched = LifecycleProbe.Journal.Where(l => !l.EndsWith("Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            SwitchJournal,
            switched);
    }

    /// <summary>
    /// The old scene is torn down first, then the WhenLoaded callbacks run, then come the Awakes,
    /// and the OnEnables only after the last Awake. "-100" leads both groups although it was made
    /// last. No Start is listed, since that comes with the next frame.
    /// </summary>
    private static readonly string[] SwitchJournal =
        ["old:OnDisable", "old:OnDestroy", "loaded", "-100:Awake", "a:Awake", "b:Awake", "c:Awake", "-100:OnEnable", "a:OnEnable", "b:OnEnable", "c:OnEnable"];

    [Fact]
    public void A_switch_by_name_built_in_the_background_holds_the_frames_until_its_scene_is_built()
    {
        SceneManager.AddToBuild("Next", ThreeSteps);
        SceneManager.buildSwitchesInBackground = true;
        host.Step();
        int frame = Time.frameCount;
        LifecycleProbe.Journal.Clear();

        // Asked for in the frame just run: as far as the game can tell, the switch comes at its end.
        SceneManager.LoadScene("Next");
        // Each host step runs one build step and no game frame: the frame count stands still and
        // no probe is called.
        host.Step(3);
        Assert.Equal("Current", SceneManager.GetActiveScene().name);
        Assert.Equal([true, true, true], stepsInBackground);
        Assert.Equal(frame, Time.frameCount);
        Assert.Empty(LifecycleProbe.Journal);

        // The frame that finds no step left switches at its end.
        host.Step();
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.All(stepFrames, f => Assert.Equal(frame, f));
        // Compared without filtering out updates, since the held frames must not have run any.
        Assert.Equal(SwitchJournal, LifecycleProbe.Journal);

        host.Step();
        Assert.Equal(frame + 1, Time.frameCount);
        Assert.Contains("c:Start", LifecycleProbe.Journal);

        bool ranAtOnce = false;
        // The scene is already loaded, so the callback runs within the call instead of being kept
        // for a switch.
        SceneManager.GetActiveScene().WhenLoaded(() => ranAtOnce = true);
        Assert.True(ranAtOnce);
    }

    [Fact]
    public void A_switch_by_name_takes_over_a_background_load_of_its_scene_and_builds_the_rest_at_once()
    {
        SceneManager.AddToBuild("Next", ThreeSteps);
        var operation = SceneManager.LoadSceneAsync("Next")!;
        operation.allowSceneActivation = false;
        // Asking again for a scene already being built gives back the running operation rather
        // than starting a second build.
        Assert.Same(operation, SceneManager.LoadSceneAsync("Next"));
        host.Step();
        Assert.Single(stepFrames);

        SceneManager.LoadScene("Next");
        host.Step();
        // "a" ran in the frame before. This frame first runs "b" as its usual background step,
        // then the switch finishes "c" with the flag off. Three entries, not more, show that the
        // build was carried on and not begun again.
        Assert.Equal([true, true, false], stepsInBackground);
        Assert.Equal(stepFrames[1], stepFrames[2]);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.True(operation.isDone);
        Assert.Contains("loaded", LifecycleProbe.Journal);
    }

    [Fact]
    public void A_release_before_the_last_step_waits_for_it()
    {
        SceneManager.AddToBuild("Next", ThreeSteps);
        var operation = SceneManager.LoadSceneAsync("Next")!;
        Assert.True(operation.allowSceneActivation);

        host.Step(2);
        Assert.Equal("Current", SceneManager.GetActiveScene().name);
        host.Step();
        Assert.Equal(3, stepFrames.Count);
        Assert.Equal("Current", SceneManager.GetActiveScene().name);
        // Frames one to three each run a step; the fourth finds none left and switches.
        host.Step();
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.True(operation.isDone);
    }

    [Fact]
    public void A_switch_by_name_runs_every_step_in_the_frame_it_takes_effect()
    {
        SceneManager.AddToBuild("Next", ThreeSteps);
        SceneManager.LoadScene("Next");
        host.Step();
        Assert.Equal(3, stepFrames.Count);
        Assert.All(stepFrames, frame => Assert.Equal(stepFrames[0], frame));
        Assert.Equal([false, false, false], stepsInBackground);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.Contains("c:OnEnable", LifecycleProbe.Journal);
    }

    [Fact]
    public void A_hold_keeps_a_built_scene_waiting_with_its_progress_short_of_built()
    {
        bool hold = true;
        Scene? asked = null;
        // Asked about a built scene before it is activated; true keeps it waiting. The captured
        // variable lets the test release it later.
        SceneManager.activationHold = scene =>
        {
            asked = scene;
            return hold;
        };
        SceneManager.AddToBuild("Next", ThreeSteps);
        var operation = SceneManager.LoadSceneAsync("Next")!;

        host.Step(6);
        Assert.Equal(3, stepFrames.Count);
        Assert.Equal([true, true, true], stepsInBackground);
        Assert.False(SceneManager.isBuildingInBackground);
        // Differs from a wait on allowSceneActivation, where a built scene shows exactly 0.9.
        Assert.True(operation.progress < 0.9f);
        Assert.Equal("Current", SceneManager.GetActiveScene().name);

        // The hold is shown the built scene, not yet loaded, with its objects in it (the window draws it once off-screen).
        Assert.NotNull(asked);
        Assert.Equal("Next", asked!.name);
        Assert.False(asked.isLoaded);
        Assert.NotEmpty(asked.GetRootGameObjects());

        hold = false;
        host.Step();
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void What_the_background_steps_allocate_is_counted_apart_from_the_frames_they_run_in()
    {
        const int StepBytes = 64 * 1024;
        var kept = new List<byte[]>();
        SceneManager.AddToBuild("Next", _ => BigSteps());
        IEnumerable<float> BigSteps()
        {
            for (int i = 0; i < 3; i++)
            {
                kept.Add(new byte[StepBytes]);
                yield return (i + 1) / 3f;
            }
        }

        // Started before the counters are read, so only the two steps below are measured and not
        // the start itself.
        SceneManager.LoadSceneAsync("Next")!.allowSceneActivation = false;
        long before = SceneManager.bytesAllocatedBuildingInBackground;
        long frameBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(2);
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
        long counted = SceneManager.bytesAllocatedBuildingInBackground - before;

        Assert.Equal(2, kept.Count);
        // At least the two arrays, 2 * 65,536 = 131,072 bytes, and at most what the thread
        // allocated over both frames, since the steps run within them.
        Assert.InRange(counted, 2 * StepBytes, frameBytes);
    }

    [Fact]
    public void Starting_a_background_load_counts_what_it_makes_as_the_build_s()
    {
        SceneManager.AddToBuild("Next", ThreeSteps);
        long before = SceneManager.bytesAllocatedBuildingInBackground;
        long callBefore = GC.GetAllocatedBytesForCurrentThread();
        var operation = SceneManager.LoadSceneAsync("Next");
        long callBytes = GC.GetAllocatedBytesForCurrentThread() - callBefore;
        long counted = SceneManager.bytesAllocatedBuildingInBackground - before;

        Assert.NotNull(operation);
        // Without this, the equality below would also hold for a call that allocated nothing.
        Assert.True(callBytes > 0);
        Assert.Equal(callBytes, counted);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Collecting_while_building_changes_nothing_of_the_switch_but_collects_before_the_steps_in_their_frames_and_after_them(bool collect)
    {
        SceneManager.collectWhileBuilding = collect;
        SceneManager.AddToBuild("Next", ThreeSteps);
        var operation = SceneManager.LoadSceneAsync("Next")!;
        operation.allowSceneActivation = false;
        // Collections of the oldest generation are counted here too, as they include generation 1.
        int collectionsBefore = GC.CollectionCount(1);

        host.Step(5);
        int collections = GC.CollectionCount(1) - collectionsBefore;
        LifecycleProbe.Journal.Clear();
        operation.allowSceneActivation = true;
        host.Step();

        Assert.Equal(SwitchJournal, LifecycleProbe.Journal.Where(l => !l.EndsWith("Update", StringComparison.Ordinal)));
        // Only a lower bound, 2 + 3 + 1 = 6, and no check for the other case, because the runtime
        // may also collect on its own.
        if (collect)
        {
            // Two before the first step, one in each step's frame and one after them, which moves the last step's
            // objects on to the old generation.
            Assert.True(collections >= 6, $"{collections} collections of generation 1");
        }
    }
}
