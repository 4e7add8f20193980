/*
 * Plays sequences on a stage whose time moves only when the test calls Seconds or Frames, then
 * checks positions and callbacks at chosen moments. The cases cover how children are laid out on
 * one timeline, what looping replays, how Kill and Complete reach the children, and which tweens a
 * sequence will not take in.
 */
using System.Numerics;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Tweening;

namespace Gorge.Platform.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void Append_join_insert_interval_and_callback_lay_out_one_timeline()
    {
        var stage = new TweenStage();
        var a = TweenStage.Make("a");
        var b = TweenStage.Make("b");
        var c = TweenStage.Make("c");
        var journal = new List<string>();
        var rise = a.DOMoveY(1f, 0.5f).SetEase(Ease.Linear);
        // The timeline in seconds: a moves in X from 0 to 1 with b beside it from 0 to 0.5, the
        // gap runs to 1.5, the callback fires there, and rise runs from 1.5 to 2. The inserted
        // scale takes 0.25 to 0.5 and does not move the end, so the total is 2.
        var sequence = Tweens.Sequence()
            .Append(a.DOMoveX(1f, 1f).SetEase(Ease.Linear))
            .Join(b.DOMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => journal.Add("callback"))
            .Append(rise)
            .Insert(0.25f, c.DOScale(2f, 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => journal.Add("complete"));
        Assert.Equal(2f, sequence.Duration());

        stage.Seconds(0.5f);
        TweenAssert.Near(0.5f, a.position.X);
        TweenAssert.Near(2f, b.position.X);
        TweenAssert.Near(new Vector3(2f), c.localScale);

        // Time is now 1.25, inside the gap: the first move is done, and neither the callback nor
        // rise has begun.
        stage.Seconds(0.75f);
        TweenAssert.Near(new Vector3(1f, 0f, 0f), a.position);
        Assert.Empty(journal);
        // A child reads its start value when its turn comes. Rise therefore goes from -1 to 1 and
        // is at 0 halfway, at 1.75; a start read on creation would give 0.5.
        a.position = new Vector3(1f, -1f, 0f);

        stage.Seconds(0.5f);
        Assert.Equal(["callback"], journal);
        TweenAssert.Near(0f, a.position.Y);

        stage.Seconds(0.25f);
        TweenAssert.Near(new Vector3(1f, 1f, 0f), a.position);
        Assert.Equal(["callback", "complete"], journal);
        Assert.False(sequence.IsActive());
        Assert.False(rise.IsActive());
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Yoyo, 0f)]
    public void Looping_sequences_replay_their_tweens_and_callbacks(LoopType loopType, float endX)
    {
        var stage = new TweenStage();
        var a = TweenStage.Make("a");
        int calls = 0;
        var sequence = Tweens.Sequence()
            .Append(a.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2, loopType);

        stage.Seconds(0.75f);
        // A quarter into the second loop: restarted forward, or on the way back.
        TweenAssert.Near(0.5f, a.position.X);
        Assert.Equal(1, calls);
        stage.Seconds(0.25f);

        TweenAssert.Near(endX, a.position.X);
        // The callback sits at the end of the loop, at 0.5. Restart reaches that point twice,
        // while Yoyo turns round there and does not fire it again on the way back.
        Assert.Equal(loopType == LoopType.Restart ? 2 : 1, calls);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_completing_it_finishes_them()
    {
        var stage = new TweenStage();
        var a = TweenStage.Make("a");
        var b = TweenStage.Make("b");
        var moveA = a.DOMoveX(1f, 1f);
        var killed = Tweens.Sequence().Append(moveA);
        int calls = 0;
        var completed = Tweens.Sequence().Append(b.DOMoveX(1f, 1f)).AppendCallback(() => calls++).Append(b.DOMoveY(1f, 1f));
        stage.Seconds(0.25f);

        // Kill leaves a wherever a quarter second took it, whereas Complete puts b at the end of
        // both moves and still runs the callback between them.
        killed.Kill();
        completed.Complete();
        stage.Seconds(1f);

        Assert.False(moveA.IsActive());
        Assert.InRange(a.position.X, 0.01f, 0.99f);
        TweenAssert.Near(new Vector3(1f, 1f, 0f), b.position);
        Assert.Equal(1, calls);
        Assert.False(completed.IsActive());
        Assert.Equal(0, TweenEngine.Current.ActiveCount);
    }

    [Fact]
    public void A_running_or_endless_tween_is_refused_and_keeps_playing_on_its_own()
    {
        var stage = new TweenStage();
        // The switch is static, so the finally block turns it back on for the tests that run
        // later.
        Log.WriteToConsole = false;
        try
        {
            var a = TweenStage.Make("a");
            var b = TweenStage.Make("b");
            var running = a.DOMoveX(1f, 0.5f);
            // One frame starts the first tween before the sequence is offered it. The other has
            // not started, but with endless loops it has no end after which a next step could
            // follow.
            stage.Frames();
            var endless = b.DOMoveX(1f, 0.5f).SetLoops(-1);
            var sequence = Tweens.Sequence().Append(running).Append(endless);

            // A length of 0 shows that neither tween was taken in; both then go on by themselves.
            Assert.Equal(0f, sequence.Duration());
            stage.Seconds(0.5f);

            TweenAssert.Near(1f, a.position.X);
            Assert.True(endless.IsPlaying());
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }
}
