/*
 * Fills a headless scene with endless tweens, one per loop index, cycling through the kinds by
 * remainder. The host then steps 120 frames outside the measurement before HeadlessFrames.Measure
 * takes the median, the 99th percentile and the allocation per frame. Because no tween finishes
 * its loops, the load does not run down while it is measured.
 */
using System.Globalization;
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Rendering;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Bench;

/// <summary>
/// The tween engine's own cost: <c>tweens [--tweens 10000] [--frames 600]</c> endless looping tweens of every
/// kind the game uses (moves, axis moves, scales, punches, jumps, paths, rotations, look-ats, material and
/// UI colours and fades, fills, anchored positions and plain values), stepped for the measured frames after a warm-up.
/// </summary>
public static class TweenBench
{
    /// <summary>
    /// Must equal the number of arms in the switch below: a smaller value leaves the last arms
    /// unused, a larger one sends the extra remainders to the plain value tween.
    /// </summary>
    private const int Kinds = 14;

    public static int Run(string[] args)
    {
        int tweens = BenchOptions.Int(args, "--tweens", 10_000);
        int frames = BenchOptions.Int(args, "--frames", 600);

        var host = new HeadlessHost(new HeadlessOptions { RethrowExceptions = false });
        host.BuildScene("Tweens", _ =>
        {
            Vector3[] path = [new Vector3(1f, 1f, 0f), new Vector3(2f, 0f, 1f), new Vector3(3f, 1f, 2f)];
            // Shared by all the colour tweens, which therefore write to the same material at once.
            var material = new Material("Bench");
            for (int i = 0; i < tweens; i++)
            {
                var t = new GameObject("t").transform;
                // Rows of 100 along x, with z from integer division: index 250 stands at x 50, z
                // 2.
                t.position = new Vector3(i % 100, 0f, i / 100);
                // With the default 10,000 tweens, kinds 0 to 3 get 715 each and the others 714.
                Tween tween = (i % Kinds) switch
                {
                    0 => t.DOMove(new Vector3(i, 5f, 0f), 0.7f),
                    1 => t.DOLocalMoveZ(-2f, 0.5f),
                    2 => t.DOScale(2f, 0.3f).SetEase(Ease.OutBack),
                    3 => t.DOPunchScale(new Vector3(0.1f), 0.4f),
                    4 => t.DOJump(new Vector3(i, 0f, 4f), 2f, 2, 0.9f),
                    5 => t.DOPath(path, 1.1f, PathType.CatmullRom).SetLookAt(0.01f),
                    6 => t.DOLocalRotate(new Vector3(0f, 360f, 0f), 0.6f, RotateMode.FastBeyond360).SetEase(Ease.Linear),
                    7 => t.DOLookAt(new Vector3(0f, 0f, 10f), 0.5f),
                    8 => material.DOColor(Platform.Mathematics.Color.Red, 0.8f),
                    9 => t.gameObject.AddComponent<Image>().DOFade(0f, 0.6f),
                    10 => t.gameObject.AddComponent<Image>().DOFillAmount(0f, 0.6f),
                    11 => t.gameObject.AddComponent<RectTransform>().DOAnchorPos(new Vector2(10f, 20f), 0.6f),
                    12 => t.DOPunchRotation(new Vector3(0f, 30f, 0f), 0.4f),
                    _ => Tweens.Float(0f, 1f, 0.4f, static _ => { }),
                };
                // Kinds is even, so a kind keeps one loop type throughout: even kinds go back and
                // forth, odd ones restart. Index 15, for example, is kind 1 and restarts.
                tween.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
            }
        });
        host.Step(120);

        var stats = HeadlessFrames.Measure(host, frames);

        // The active count is read after the measured frames, so it shows how many tweens are
        // running then, not how many were asked for.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tweens: tweens={TweenEngine.Current.ActiveCount} median_ms={stats.Median:0.000} p99_ms={stats.P99:0.000} alloc_bytes_per_frame={stats.AllocatedBytesPerFrame}"));
        return 0;
    }
}
