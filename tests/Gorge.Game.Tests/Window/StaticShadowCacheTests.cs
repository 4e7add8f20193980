using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Raylib.Rendering;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.Window;

/// <summary>
/// When a shadow caster counts as still, so that its shadow comes from the map kept between frames: a scene's casters
/// that stay where they were built at once, a caster that arrives later or moves only after it has kept its place a while.
/// </summary>
public sealed class StaticShadowCacheTests
{
    [Theory]
    // First met in the first frame after the scene arrived, then left in place: still from its second frame.
    [InlineData(true, 1, -1, false, 2)]
    // ... the same, but it moves in its second frame (a soldier setting off): a moving caster like any other.
    [InlineData(true, 1, 2, false, 2 + StaticShadowCache.SettleFrames)]
    // Met first some frames after the scene arrived (spawned in play): it has to keep its place the whole while.
    [InlineData(true, 5, -1, false, 5 + StaticShadowCache.SettleFrames)]
    // A scene that arrived before the cache's first frame too: the very first frame drawn counts as its arrival.
    [InlineData(false, 1, -1, false, 2)]
    // Being drawn in by the swallow: never still while it is pulled.
    [InlineData(true, 1, -1, true, -1)]
    public void A_caster_counts_as_still_from_the_frame_its_place_shows_it_stands_still(
        bool sceneArrives, int firstMet, int movesAt, bool pulled, int stillFrom)
    {
        Engine.Reset();
        var renderer = new GameObject("Building").AddComponent<MeshRenderer>();
        using var cache = new StaticShadowCache();
        if (sceneArrives) cache.SceneArrived();
        var world = Matrix4x4.Identity;
        int lastFrame = firstMet + (3 * StaticShadowCache.SettleFrames);
        int firstStill = -1;
        for (int frame = 1; frame <= lastFrame; frame++)
        {
            cache.BeginFrame();
            if (frame < firstMet) continue;
            if (frame == movesAt) world = Matrix4x4.CreateTranslation(2f, 0f, 1f);
            bool still = cache.IsStill(renderer, world, pulled);
            Assert.False(firstStill >= 0 && !still, $"still from frame {firstStill}, then not at frame {frame}");
            if (still && firstStill < 0) firstStill = frame;
        }

        Assert.Equal(stillFrom, firstStill);
    }

    [Fact]
    public void A_new_scene_lets_its_casters_count_as_still_at_once_but_not_those_of_the_scene_before()
    {
        Engine.Reset();
        var old = new GameObject("Old").AddComponent<MeshRenderer>();
        var built = new GameObject("Built").AddComponent<MeshRenderer>();
        using var cache = new StaticShadowCache();
        var world = Matrix4x4.Identity;
        var moved = Matrix4x4.CreateTranslation(0f, 0f, 4f);

        cache.BeginFrame();
        cache.IsStill(old, world, pulled: false);
        cache.BeginFrame();
        Assert.True(cache.IsStill(old, world, pulled: false));

        // The next scene arrives; the old caster moved meanwhile (a known caster is judged by its moves, arrival or not).
        cache.SceneArrived();
        cache.BeginFrame();
        Assert.False(cache.IsStill(old, moved, pulled: false));
        Assert.False(cache.IsStill(built, world, pulled: false));
        cache.BeginFrame();
        Assert.False(cache.IsStill(old, moved, pulled: false));
        Assert.True(cache.IsStill(built, world, pulled: false));
    }
}
