/*
 * Drives VolleyRoutine on a headless host with a launcher that logs shot indices and the volley's
 * end against game time, so an expected list is a whole timeline. Setup builds the scene and sets
 * the launcher's clock to zero; a test then starts a rented routine as a coroutine, steps the host
 * and compares the log. The last two tests measure allocation instead, and rely on routines being
 * pooled.
 */
using Gorge.Game.Enemies;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.Enemies;

public sealed class VolleyRoutineTests
{
    /// <summary>
    /// Shot indices count up from 0, so -1 cannot collide with one and both kinds of entry share a
    /// log.
    /// </summary>
    private const int End = -1;

    /// <summary>Writes each launch (its index) and the volley's end (<see cref="End"/>) with the game time since <see cref="start"/>.</summary>
    private sealed class Launcher : Behaviour, IVolleyLauncher
    {
        /// <summary>
        /// Sized ahead so that logging does not allocate inside the measured passes; the longest
        /// log expected here has six entries.
        /// </summary>
        public readonly List<(float Time, int Shot)> log = new(16);
        public int shots = 2;
        public float start;

        /// <summary>
        /// Reads the field on each call, which lets a test raise the count while a volley runs.
        /// </summary>
        int IVolleyLauncher.VolleyShots => shots;

        /// <summary>
        /// One wait made with the launcher and handed out on each read; 0.5 s is two frames of the
        /// host below.
        /// </summary>
        WaitForSeconds? IVolleyLauncher.VolleyWait { get; } = new(0.5f);

        void IVolleyLauncher.FireVolleyShot(int index) => log.Add((Time.time - start, index));

        void IVolleyLauncher.VolleyEnded() => log.Add((Time.time - start, End));
    }

    private static (HeadlessHost Host, Launcher Launcher) Setup()
    {
        // Quarter-second frames keep the game clock exact, so every wait ends on a known frame.
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 }) { DeltaTime = 0.25f };
        Launcher? launcher = null;
        host.BuildScene("Volley", _ => launcher = new GameObject("Launcher").AddComponent<Launcher>());
        host.Step();
        // Taken after the first step, so logged times leave out the frame spent on scene start.
        launcher!.start = Time.time;
        return (host, launcher);
    }

    /// <summary>
    /// Rows hold waitBeforeShot, the shot count and the expected log. With no shots there is no
    /// pause either, so the end comes at 0 in both modes.
    /// </summary>
    public static TheoryData<bool, int, (float, int)[]> Volleys => new()
    {
        // The helicopter: each pause comes before its launch, the end with the last launch.
        { true, 2, [(0.5f, 0), (1f, 1), (1f, End)] },

        // The jet: launch, then its pause; the end once the last pause is over.
        { false, 2, [(0f, 0), (0.5f, 1), (1f, End)] },
        { true, 0, [(0f, End)] },
        { false, 0, [(0f, End)] },
    };

    [Theory]
    [MemberData(nameof(Volleys))]
    public void A_volley_fires_each_launch_around_its_pause_and_ends_once(bool waitBeforeShot, int shots, (float, int)[] expected)
    {
        var (host, launcher) = Setup();
        launcher.shots = shots;
        launcher.StartCoroutine(VolleyRoutine.Rent(launcher, waitBeforeShot));
        // Twelve frames are 3 s, well past the last expected entry at 1 s, so a stray launch or a
        // second end would show in the log.
        host.Step(12);
        Assert.Equal(expected, launcher.log);
    }

    [Fact]
    public void A_launch_added_while_the_volley_runs_is_fired_too()
    {
        var (host, launcher) = Setup();
        launcher.StartCoroutine(VolleyRoutine.Rent(launcher, waitBeforeShot: false));
        // Raised after the coroutine has started with two shots: the third launch at 1 s and the
        // end at 1.5 s show that the count is not fixed at rental.
        launcher.shots = 3;
        host.Step(12);
        Assert.Equal([(0f, 0), (0.5f, 1), (1f, 2), (1.5f, End)], launcher.log);
    }

    [Fact]
    public void Two_volleys_of_one_launcher_run_side_by_side_each_on_its_own_course()
    {
        var (host, launcher) = Setup();
        launcher.StartCoroutine(VolleyRoutine.Rent(launcher, waitBeforeShot: false));
        // Puts the second volley one frame behind, so its entries are the first one's plus 0.25 s.
        host.Step();
        launcher.StartCoroutine(VolleyRoutine.Rent(launcher, waitBeforeShot: false));
        host.Step(12);
        Assert.Equal([(0f, 0), (0.25f, 0), (0.5f, 1), (0.75f, 1), (1f, End), (1.25f, End)], launcher.log);
    }

    [Fact]
    public void A_volley_stopped_part_way_fires_no_more_and_its_routine_serves_the_next_without_garbage()
    {
        var (host, launcher) = Setup();

        void StopAfterFirstLaunch()
        {
            launcher.log.Clear();
            launcher.start = Time.time;
            var volley = launcher.StartCoroutine(VolleyRoutine.Rent(launcher, waitBeforeShot: false));
            host.Step();
            // Stopped at 0.25 s, between launch 0 and the launch due at 0.5 s; the eight frames
            // after it would reveal a routine still running.
            launcher.StopCoroutine(volley);
            host.Step(8);
        }

        // A first pass outside the measurement creates what is made only once, so the measured
        // passes can reuse it.
        StopAfterFirstLaunch();
        Assert.Equal([(0f, 0)], launcher.log);
        Assert.Equal(0, AllocationCount.Fewest(StopAfterFirstLaunch));
        Assert.Equal([(0f, 0)], launcher.log);
    }

    [Fact]
    public void Reserved_routines_serve_that_many_volleys_at_once_without_garbage()
    {
        const int AtOnce = 20;
        var (_, launcher) = Setup();
        var rented = new VolleyRoutine[AtOnce];
        long fewest = AllocationCount.Fewest(
            () =>
            {
                // Every spare there is taken and never given back, then the reserve makes new ones.
                for (int i = 0; i < 1000; i++)
                {
                    VolleyRoutine.Rent(launcher, waitBeforeShot: true);
                }

                VolleyRoutine.Reserve(AtOnce);
                return rented;
            },
            all =>
            {
                for (int i = 0; i < AtOnce; i++)
                {
                    all[i] = VolleyRoutine.Rent(launcher, waitBeforeShot: true);
                }
            });

        Assert.Equal(0, fewest);
        // Compared by reference, 20 distinct objects mean that no routine was handed out twice
        // while still rented.
        Assert.Equal(AtOnce, new HashSet<VolleyRoutine>(rented, ReferenceEqualityComparer.Instance).Count);
        foreach (var volley in rented)
        {
            // These were never started as coroutines, so no host will end them and the test has to
            // report the drop itself.
            volley.Dropped();
        }
    }
}
