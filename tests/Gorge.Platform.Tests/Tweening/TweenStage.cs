using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Tweening;

/// <summary>A fresh engine with an empty scene, stepped in frames of exactly 1/8 s so tween times land on frames.</summary>
internal sealed class TweenStage
{
    public TweenStage(float frameSeconds = 0.125f, bool rethrowExceptions = true)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 1, RethrowExceptions = rethrowExceptions }) { DeltaTime = frameSeconds };
        Host.BuildScene("Tweens", _ => { });
    }

    public HeadlessHost Host { get; }

    public static Transform Make(string name, Vector3 position = default, Transform? parent = null)
    {
        var obj = parent is null ? new GameObject(name) : new GameObject(name, parent);
        obj.transform.position = position;
        return obj.transform;
    }

    public void Frames(int n = 1) => Host.Step(n);

    public void Seconds(float seconds) => Host.StepSeconds(seconds);
}
