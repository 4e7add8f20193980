/*
 * Holds the tween engine to zero managed allocations, both while many tweens run and while a burst
 * of them is created. Each test first runs the code once to get one-time costs out of the way,
 * then measures. The active count is checked as well, because a zero would mean little if the
 * tweens had already ended.
 */
using System.Numerics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Tweening;

namespace Gorge.Platform.Tests.Tweening;

public sealed class TweenAllocationTests
{
    [Fact]
    public void Running_a_hundred_tweens_and_a_sequence_allocates_nothing_per_frame()
    {
        var stage = new TweenStage(1f / 60f);
        var material = new Material("Glow");
        float value = 0f;
        Vector3[] path = [new Vector3(1f, 1f, 0f), new Vector3(2f, 0f, 1f), new Vector3(3f, 1f, 2f)];
        for (int i = 0; i < 100; i++)
        {
            var t = TweenStage.Make("t" + i, new Vector3(i, 0f, 0f));
            // The remainder spreads the hundred tweens evenly, ten for each kind.
            var tween = (i % 10) switch
            {
                0 => t.DOMove(new Vector3(i, 5f, 0f), 0.7f),
                1 => t.DOLocalMoveZ(-2f, 0.5f),
                2 => t.DOScale(2f, 0.3f).SetEase(Ease.OutBack),
                3 => t.DOPunchScale(new Vector3(0.1f), 0.4f, 10, 1f),
                4 => t.DOJump(new Vector3(i, 0f, 4f), 2f, 2, 0.9f),
                5 => t.DOPath(path, 1.1f, PathType.CatmullRom).SetLookAt(0f),
                6 => t.DOLocalRotate(new Vector3(0f, 360f, 0f), 0.6f, RotateMode.FastBeyond360).SetEase(Ease.Linear),
                7 => t.DOLookAt(new Vector3(0f, 0f, 10f), 0.5f),
                8 => material.DOColor(Mathematics.Color.Red, 0.8f),
                _ => Tweens.To(() => value, v => value = v, 1f, 0.4f),
            };
            // Endless loops keep each tween alive through the measured frames, and loop turns and
            // update callbacks are measured along with the motion.
            tween.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart).OnUpdate(Tick);
        }

        var left = TweenStage.Make("left");
        Tweens.Sequence()
            .Append(left.DOMoveX(-3f, 0.4f))
            .AppendCallback(Tick)
            .Append(left.DOPunchScale(new Vector3(0.2f), 0.3f))
            .SetLoops(-1, LoopType.Yoyo);

        // Warm up: first frames start the tweens and fill the path tables.
        stage.Frames(10);
        long allocated = AllocationCount.Fewest(() =>
        {
            stage.Frames(100);
        });

        // A hundred tweens plus one sequence; the two tweens inside the sequence are not counted
        // on their own.
        Assert.Equal(101, TweenEngine.Current.ActiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_burst_of_forty_tweens_in_one_frame_is_served_from_the_ready_pool()
    {
        var stage = new TweenStage(1f / 60f);
        var shards = new List<Gorge.Platform.Core.Transform>();
        for (int i = 0; i < 40; i++)
        {
            shards.Add(TweenStage.Make("shard" + i));
        }

        // One tween first, so the code has run once.
        shards[0].DOPunchScale(new Vector3(0.1f), 0.1f);
        // The warm-up tween lasts 0.1 seconds, so it is over by now and the count of 40 below
        // belongs to the burst alone.
        stage.Seconds(0.2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < shards.Count; i++)
        {
            shards[i].DOLocalMove(new Vector3(i, 1f, 0f), 0.5f);
        }

        // Two frames belong to the measurement, so starting the tweens is covered as well as
        // creating them. At 1/60 second each, that is far short of the 0.5 second length, and all
        // 40 are still active.
        stage.Frames(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(40, TweenEngine.Current.ActiveCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Empty on purpose of the measurement: a callback that allocated would be counted against the
    /// engine.
    /// </summary>
    private static void Tick()
    {
    }
}
