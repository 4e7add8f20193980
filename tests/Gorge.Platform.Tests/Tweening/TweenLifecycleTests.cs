/*
 * Drives tweens through a headless engine in fixed frames of 0.125 s and checks when they start,
 * loop, pause, complete, die and return to the pool. A test creates a TweenStage first, because
 * that resets the engine and kills handles made earlier, then creates its tweens and steps time
 * with Seconds or Frames. Nothing advances between those calls, so a check right after Complete,
 * Kill or Restart sees the immediate effect alone. Counters captured by the callbacks record how
 * often an event fired, and TweenEngine.Current exposes the active and pooled counts.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Platform.Tests.Tweening;

public sealed class TweenLifecycleTests
{
    /// <summary>
    /// The end value depends on the direction of the last loop: Restart ends at 1, while Yoyo ends
    /// at 0 after an even count and at 1 after an odd one.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 1f)]
    public void Loops_play_their_count_then_complete_once(int loops, LoopType loopType, float endX)
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        int steps = 0;
        int completes = 0;
        var tween = cube.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, loopType)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // Stops one frame short of the end: three loops of 0.5 s last 1.5 s, so this runs 1.375 s,
        // or 11 frames, and the next frame must finish the tween.
        stage.Seconds((0.5f * loops) - 0.125f);
        Assert.True(tween.IsActive());
        Assert.Equal(0, completes);
        stage.Seconds(0.125f);

        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive());
        TweenAssert.Near(endX, cube.position.X);
        // Runs on past the end to show that a finished tween does not complete a second time.
        stage.Seconds(1f);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Yoyo_runs_back_on_odd_loops()
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        // A loop count of -1 repeats without end, so the tween is still moving at both checks.
        cube.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // At 1.25 s the second loop is a quarter of the way back from 1, giving 0.75. One second
        // later the third loop is a quarter of the way forward, giving 0.25.
        stage.Seconds(1.25f);
        TweenAssert.Near(0.75f, cube.position.X);
        stage.Seconds(1f);
        TweenAssert.Near(0.25f, cube.position.X);
    }

    [Fact]
    public void Endless_loops_keep_going_ignore_complete_and_stop_on_kill()
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        int completes = 0;
        var tween = cube.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);

        // 10.25 s is 20 whole loops of 0.5 s plus half a loop, so the linear value stands at 0.5.
        stage.Seconds(10.25f);
        Assert.True(tween.IsPlaying());
        TweenAssert.Near(0.5f, cube.position.X);
        Assert.Equal(float.PositiveInfinity, tween.Duration());

        // An endless tween has no last loop to jump to, so Complete must leave it playing and fire
        // no callback. Kill is what ends it, and the value stays where it was.
        tween.Complete();
        Assert.True(tween.IsPlaying());
        tween.Kill();
        stage.Frames();

        Assert.False(tween.IsActive());
        TweenAssert.Near(0.5f, cube.position.X);
        Assert.Equal(0, completes);
    }

    /// <summary>
    /// Names the ways of ending a tween early, so that one theory can compare them from the same
    /// starting point.
    /// </summary>
    public enum Stop
    {
        Kill,
        KillCompleting,
        Complete,
    }

    /// <summary>
    /// All cases end the tween a quarter of the way through. A plain Kill leaves 0.25 and skips
    /// OnComplete, whereas Kill(true) and Complete both move the value to 1 and fire OnComplete.
    /// OnKill fires once in each case, because completing also kills the tween by default.
    /// </summary>
    [Theory]
    [InlineData(Stop.Kill, 0.25f, 0)]
    [InlineData(Stop.KillCompleting, 1f, 1)]
    [InlineData(Stop.Complete, 1f, 1)]
    public void Kill_leaves_the_value_while_completing_jumps_to_the_end(Stop stop, float expectedX, int expectedCompletes)
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        int completes = 0;
        int kills = 0;
        var tween = cube.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        stage.Seconds(0.25f);

        switch (stop)
        {
            case Stop.Kill:
                tween.Kill();
                break;
            case Stop.KillCompleting:
                tween.Kill(true);
                break;
            case Stop.Complete:
                tween.Complete();
                break;
        }

        Assert.False(tween.IsActive());
        // The handle is dead by now, so these calls and the extra second must change neither the
        // value nor the counters.
        tween.Complete();
        tween.Kill(true);
        stage.Seconds(1f);

        TweenAssert.Near(expectedX, cube.position.X);
        Assert.Equal(expectedCompletes, completes);
        Assert.Equal(1, kills);
    }

    /// <summary>
    /// No frame is stepped before Complete, so the start callback, the jump to the end and the
    /// completion all have to happen inside that call, despite a delay of 5 s.
    /// </summary>
    [Fact]
    public void Complete_before_the_first_frame_skips_the_delay_and_reads_the_start_now()
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        bool started = false;
        int completes = 0;
        var tween = cube.DOScale(3f, 1f).SetDelay(5f).OnStart(() => started = true).OnComplete(() => completes++);

        tween.Complete();

        Assert.True(started);
        Assert.Equal(1, completes);
        Assert.Equal(new Vector3(3f), cube.localScale);
        // Two more frames show that the tween was not left queued to complete again.
        stage.Frames(2);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Kill returns the number of tweens it stopped, so the counts below show that a target or an
    /// id selects exactly its own tweens.
    /// </summary>
    [Fact]
    public void Killing_by_target_or_id_stops_only_those_tweens()
    {
        var stage = new TweenStage();
        var a = TweenStage.Make("a");
        var b = TweenStage.Make("b");
        var panel = new object();
        var moveA = a.DOMoveX(1f, 1f);
        var scaleA = a.DOScale(2f, 1f);
        var moveB = b.DOMoveX(1f, 1f);
        // A getter/setter tween receives just delegates, so it is given an id or a target here to
        // make it findable by Kill.
        var byId = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetId("bar");
        var byTarget = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(panel);
        stage.Frames();

        Assert.Equal(2, a.DOKill());
        Assert.Equal(1, Tweens.Kill("bar"));
        Assert.Equal(1, Tweens.Kill(panel));
        Assert.False(moveA.IsActive() || scaleA.IsActive() || byId.IsActive() || byTarget.IsActive());
        Assert.True(moveB.IsActive());
        Assert.True(Tweens.IsTweening(b));
        Assert.False(Tweens.IsTweening(a));

        // Completing while killing moves b to its end within the call, without a frame. That was
        // the last live tween, so KillAll then finds nothing.
        Assert.Equal(1, Tweens.Kill(b, complete: true));
        Assert.Equal(1f, b.position.X);
        Assert.Equal(0, Tweens.KillAll());
    }

    /// <summary>
    /// SetUpdate(true) puts the menu tween on unscaled time. Both tweens reach 0.25 together, then
    /// 0.5 s at time scale 0 takes the menu to 0.75 and leaves the game object at 0.25.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_unscaled_ones()
    {
        var stage = new TweenStage();
        var game = TweenStage.Make("game");
        var menu = TweenStage.Make("menu");
        game.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        menu.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        stage.Seconds(0.25f);

        Time.timeScale = 0f;
        stage.Seconds(0.5f);
        TweenAssert.Near(0.25f, game.position.X);
        TweenAssert.Near(0.75f, menu.position.X);

        // The game tween still has 0.75 s to run, so it ends at 1 only if the frozen time was not
        // counted.
        Time.timeScale = 1f;
        stage.Seconds(0.75f);
        TweenAssert.Near(1f, game.position.X);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_silently()
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        var holder = cube.gameObject.AddComponent<TweenHolder>();
        int completes = 0;
        var move = cube.DOMoveX(1f, 1f).OnComplete(() => completes++);
        // The delegates do not reveal which object they touch. SetTarget(holder) ties the tween to
        // the component, so that destroying its game object stops this tween as well.
        var fill = Tweens.To(() => holder.fill, v => holder.fill = v, 1f, 1f).SetTarget(holder).OnComplete(() => completes++);
        stage.Seconds(0.25f);

        // Stepping 2 s goes well past both ends. A tween that outlived its target would show up as
        // a completion, a logged exception or a remaining active count.
        EngineObject.Destroy(cube.gameObject);
        stage.Seconds(2f);

        Assert.False(move.IsActive());
        Assert.False(fill.IsActive());
        Assert.Equal(0, completes);
        Assert.Equal(0, Engine.ExceptionCount);
        Assert.Equal(0, TweenEngine.Current.ActiveCount);
    }

    /// <summary>
    /// Deactivating an object differs from destroying it: the tween runs its remaining 0.75 s,
    /// moves the object and fires its callback.
    /// </summary>
    [Fact]
    public void An_inactive_object_keeps_tweening_and_completes()
    {
        var stage = new TweenStage();
        var body = TweenStage.Make("helicopter");
        bool arrived = false;
        body.DOMove(new Vector3(0f, 0f, 5f), 1f).OnComplete(() => arrived = true);
        stage.Seconds(0.25f);

        body.gameObject.SetActive(false);
        stage.Seconds(0.75f);

        Assert.True(arrived);
        TweenAssert.Near(new Vector3(0f, 0f, 5f), body.position);
    }

    /// <summary>
    /// Tween objects are pooled, so an old handle may refer to an object that now serves another
    /// tween. The calls made through the old handle must have no effect on the new one.
    /// </summary>
    [Fact]
    public void A_dead_handle_never_touches_the_tween_that_reuses_its_object()
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        var first = cube.DOMoveX(1f, 0.25f);
        stage.Seconds(0.5f);
        Assert.False(first.IsActive());
        int pooled = TweenEngine.Current.PooledCount;
        Assert.True(pooled >= 1);

        var second = cube.DOMoveY(1f, 1f);
        // A pool that shrinks by one shows that the second tween took a pooled object rather than
        // a new one.
        Assert.Equal(pooled - 1, TweenEngine.Current.PooledCount);
        // Had these calls reached the second tween, it would have been stopped early or looped
        // forever. Instead it finishes after its own 1 s with y at 1.
        first.Kill();
        first.Complete();
        first.SetLoops(-1).SetEase(Ease.InBack);
        stage.Seconds(1f);

        Assert.NotEqual(first, second);
        Assert.False(second.IsActive());
        TweenAssert.Near(new Vector3(1f, 1f, 0f), cube.position);
    }

    /// <summary>
    /// The first tween lasts 0.25 s and completes in frame 2. The tween created by its callback
    /// must not be updated in that same frame, so its first value arrives in frame 3.
    /// </summary>
    [Fact]
    public void Tweens_made_in_a_callback_start_on_the_next_frame()
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        int followUpdates = 0;
        cube.DOMoveX(1f, 0.25f).OnComplete(() => Tweens.Float(0f, 1f, 1f, _ => followUpdates++));

        stage.Frames(2);
        Assert.Equal(0, followUpdates);
        stage.Frames();
        Assert.Equal(1, followUpdates);
    }

    /// <summary>
    /// Time spent paused does not count: 0.25 s before the pause and 0.5 s after it give 0.75,
    /// whatever the length of the pause.
    /// </summary>
    [Fact]
    public void Pause_holds_the_value_and_play_resumes()
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        var tween = cube.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        stage.Seconds(0.25f);

        tween.Pause();
        Assert.False(tween.IsPlaying());
        stage.Seconds(1f);
        TweenAssert.Near(0.25f, cube.position.X);

        tween.Play();
        stage.Seconds(0.5f);
        TweenAssert.Near(0.75f, cube.position.X);
    }

    /// <summary>
    /// With a delay of 0.25 s, frame 1 logs nothing and frame 2 logs the start and value 0. Frames
    /// 3 and 4 log 0.5 and 1, and the completion follows the last update. The remaining four frames
    /// must add no entry.
    /// </summary>
    [Fact]
    public void Callbacks_run_in_order_start_updates_complete()
    {
        var stage = new TweenStage();
        var journal = new List<string>();
        Tweens.Float(0f, 1f, 0.25f, v => journal.Add($"value {v}"))
            .SetEase(Ease.Linear)
            .SetDelay(0.25f)
            .OnStart(() => journal.Add("start"))
            .OnUpdate(() => journal.Add("update"))
            .OnComplete(() => journal.Add("complete"));

        stage.Seconds(1f);

        // The frame in which the delay runs out shows the start value; the rest of that frame is not lost.
        Assert.Equal(["start", "value 0", "update", "value 0.5", "update", "value 1", "update", "complete"], journal);
    }

    [Fact]
    public void Restart_with_auto_kill_off_plays_again_from_the_captured_start()
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        int completes = 0;
        // Without SetAutoKill(false) the tween would die on completing, and Restart would have no
        // live tween to act on.
        var tween = cube.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        stage.Seconds(1f);
        Assert.True(tween.IsComplete());

        tween.Restart();
        // Restart puts the value back at once, before a frame is stepped. It returns to the start
        // of 0 read in the first run, not to the current position of 1.
        TweenAssert.Near(0f, cube.position.X);
        stage.Seconds(0.25f);
        TweenAssert.Near(0.5f, cube.position.X);
        stage.Seconds(0.5f);

        Assert.Equal(2, completes);
        // A tween with auto-kill off stays active after completing, so it has to be killed
        // explicitly.
        tween.Kill();
        Assert.False(tween.IsActive());
    }

    /// <summary>
    /// Building the second stage resets the engine under a running tween. The old handle must then
    /// report itself inactive, and the new engine must begin with no tweens.
    /// </summary>
    [Fact]
    public void Handles_from_before_an_engine_reset_are_dead()
    {
        _ = new TweenStage();
        var cube = TweenStage.Make("cube");
        var old = cube.DOMoveX(1f, 1f);

        var stage = new TweenStage();

        Assert.False(old.IsActive());
        Assert.Equal(0, TweenEngine.Current.ActiveCount);
        stage.Frames();
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        // With rethrowing off, the engine counts the exception instead of passing it to the test,
        // which lets the frame continue.
        var stage = new TweenStage(rethrowExceptions: false);
        // The console switch is static and shared with other tests, so the finally block turns it
        // back on even if an assertion fails.
        Log.WriteToConsole = false;
        try
        {
            var faulty = TweenStage.Make("faulty");
            var healthy = TweenStage.Make("healthy");
            var bad = faulty.DOMoveX(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("broken callback"));
            healthy.DOMoveX(1f, 0.5f);

            stage.Seconds(0.5f);

            Assert.Equal(1, Engine.ExceptionCount);
            // The faulty tween is released although its callback threw, and the healthy one still
            // runs its remaining 0.25 s to the end.
            Assert.False(bad.IsActive());
            Assert.Equal(1f, healthy.position.X);
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }

    /// <summary>
    /// Creating a tween takes one object from the pool. After a kill before the first frame, that
    /// object must be back in the pool within three frames, with the cube never moved.
    /// </summary>
    [Fact]
    public void A_tween_killed_before_its_first_frame_never_moves_and_is_reused()
    {
        var stage = new TweenStage();
        var cube = TweenStage.Make("cube");
        int pooled = TweenEngine.Current.PooledCount;
        var tween = cube.DOMoveX(1f, 0.25f);
        Assert.Equal(pooled - 1, TweenEngine.Current.PooledCount);
        tween.Kill();
        stage.Frames(3);

        Assert.Equal(0f, cube.position.X);
        Assert.Equal(pooled, TweenEngine.Current.PooledCount);
        Assert.Equal(0, TweenEngine.Current.ActiveCount);
    }
}
